/*
 * Checks that a file log sink which cannot write gives up quietly: it reports the trouble once on
 * the error stream it was given, clears Writing and ignores later lines, so logging never throws
 * into the caller. One case fails while writing, one while opening, and the last shows the normal
 * path.
 */
using Tarnwick.Engine.Tests.Storage;

namespace Tarnwick.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests
{
    [Fact]
    public void AFullDiskStopsTheFileOnceWithOneLineOnTheErrorStream()
    {
        // Every write to /dev/full fails with "no space left on device", as on a full disk.
        if (!OperatingSystem.IsLinux()) return;
        var errors = new StringWriter();
        var log = new Logger();
        var capture = new CaptureLogSink();
        using var sink = new FileLogSink("/dev/full", errors);
        log.AddSink(sink);
        log.AddSink(capture);

        for (var i = 0; i < 50; i++) log.Write(LogLevel.Warning, "line " + i);

        Assert.False(sink.Writing);
        // Single both demands exactly one complaint for the 50 failed lines and returns it for the
        // next check.
        var complaint = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("warning: log file /dev/full cannot be written (", complaint);
        // The other sinks still get every line.
        Assert.Equal(50, capture.Lines.Count);
    }

    [Fact]
    public void AFileThatCannotBeOpenedIsSaidOnceAndWritesAreIgnored()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("blocker"), "");
        // The parent of this path is an ordinary file, so neither a folder nor a log can be
        // created there.
        var path = Path.Combine(dir.File("blocker"), "tarnwick.log");
        var errors = new StringWriter();

        using var sink = new FileLogSink(path, errors);
        sink.Write(LogLevel.Error, "lost");
        sink.Write(LogLevel.Error, "lost too");

        Assert.False(sink.Writing);
        Assert.Contains(path, Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void LinesReachTheFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("logs/tarnwick.log");
        var errors = new StringWriter();
        using (var sink = new FileLogSink(path, errors))
        {
            sink.Write(LogLevel.Debug, "MainMenu.Start()");
            sink.Write(LogLevel.Warning, "careful");
            Assert.True(sink.Writing);
        }
        // Read after the sink is disposed, so buffered lines have been written out. The start of
        // each line is left unchecked.
        var lines = File.ReadAllLines(path);
        Assert.EndsWith(" debug: MainMenu.Start()", lines[0]);
        Assert.EndsWith(" warning: careful", lines[1]);
        Assert.Equal("", errors.ToString());
    }
}
