namespace Tarnwick.Engine;

/// <summary>
/// Static facade used by game code. Lines go to the current runtime's log; with no runtime
/// on this thread they go to the fallback logger (console by default).
/// </summary>
public static class Log
{
    public static Logger Fallback { get; } = CreateFallback();

    private static Logger CreateFallback()
    {
        var l = new Logger();
        l.AddSink(new ConsoleLogSink());
        return l;
    }

    private static Logger Target => Runtime.Current?.Log ?? Fallback;

    /// <summary>Whether a debug line would be kept anywhere: texts built only for the log can wait for it.</summary>
    public static bool DebugEnabled => Target.IsEnabled(LogLevel.Debug);

    public static void Debug(string text) => Target.Write(LogLevel.Debug, text);

    public static void Warning(string text) => Target.Write(LogLevel.Warning, text);

    public static void Error(string text) => Target.Write(LogLevel.Error, text);
}
