namespace Tarnwick.Engine;

public interface ILogSink
{
    void Write(LogLevel level, string text);

    /// <summary>Whether lines of <paramref name="level"/> are kept at all; callers skip building texts nobody keeps.</summary>
    bool Accepts(LogLevel level) => true;
}
