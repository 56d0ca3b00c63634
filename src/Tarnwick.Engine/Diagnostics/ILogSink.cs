namespace Tarnwick.Engine;

public interface ILogSink
{
    void Write(LogLevel level, string text);
}
