/*
 * Severities in rising order, which ConsoleLogSink compares to filter lines.
 */
namespace Tarnwick.Engine;

public enum LogLevel { Debug, Warning, Error }
