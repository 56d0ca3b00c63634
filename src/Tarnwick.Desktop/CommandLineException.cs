namespace Tarnwick.Desktop;

/// <summary>A bad command line; the program prints the message and exits with code 2.</summary>
public sealed class CommandLineException(string message) : Exception(message);
