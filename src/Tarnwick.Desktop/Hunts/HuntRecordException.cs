namespace Tarnwick.Desktop.Hunts;

/// <summary>A recorded-hunt file that cannot be used: not one, damaged, or from another version.</summary>
public sealed class HuntRecordException(string message, Exception? inner = null) : Exception(message, inner);
