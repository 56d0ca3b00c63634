/*
 * Checks what two copies of the game do when they meet in the same folders. InstanceLock gives a
 * preferences folder to one holder at a time, Program.Main exits with 3 when the folder is held,
 * and FileLogSink moves on to another file name when a log is in use. The second copy is imitated
 * in one process by opening again before the first lock or sink is disposed, so the order of
 * disposal matters throughout.
 */
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

public sealed class SingleCopyTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance. The folder is not created here, so the lock and the log
    /// have to create it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarnwick-copies-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or still in use must not fail a test that has passed;
        // DirectoryNotFoundException is an IOException too.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [Fact]
    public void OnePreferencesFolderIsHeldByOneCopyAndFreedWhenItEnds()
    {
        var a = Path.Combine(root, "a");
        using (var first = InstanceLock.TryAcquire(a))
        {
            Assert.NotNull(first);
            Assert.Null(InstanceLock.TryAcquire(a));
            using var other = InstanceLock.TryAcquire(Path.Combine(root, "b"));
            Assert.NotNull(other);
        }
        // This succeeds only because the block above has already disposed the first lock.
        using var again = InstanceLock.TryAcquire(a);
        Assert.NotNull(again);
    }

    [Fact]
    public void ASecondStartOnHeldPreferencesSaysSoAndExitsWithThree()
    {
        var prefs = Path.Combine(root, "prefs");
        // Held until the method returns, and so during the whole call to Main.
        using var running = InstanceLock.TryAcquire(prefs);
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        try { code = Program.Main(["--prefs-dir", prefs, "--frames", "1"]); }
        finally { Console.SetError(old); }
        Assert.Equal(3, code);
        Assert.Contains("another copy of the game is already running", err.ToString());
        Assert.Contains(prefs, err.ToString());
    }

    [Fact]
    public void ASecondLogNeverCutsTheFirstOneShort()
    {
        var first = FileLogSink.OpenFirstFree(root, "tarnwick")!;
        first.Write(LogLevel.Debug, "first copy's line");
        var second = FileLogSink.OpenFirstFree(root, "tarnwick")!;
        second.Write(LogLevel.Debug, "second copy's line");
        Assert.Equal(Path.Combine(root, "tarnwick.log"), first.Path);
        Assert.Equal(Path.Combine(root, "tarnwick-2.log"), second.Path);
        first.Write(LogLevel.Warning, "more");
        second.Dispose();
        first.Dispose();
        var text = File.ReadAllText(first.Path);
        Assert.Contains("debug: first copy's line", text);
        Assert.Contains("warning: more", text);
        // Two writers on one file would show here: the second open would empty it, and the first,
        // writing on at its old position, would leave a gap of zero bytes.
        Assert.DoesNotContain('\0', text);
        Assert.DoesNotContain("second copy", text);
    }

    [Fact]
    public void ALogLeftByAnEndedRunIsReusedAndStartsEmpty()
    {
        // The using statement closes the old log before the next open; otherwise the new one would
        // be named tarnwick-2.log.
        using (var old = FileLogSink.OpenFirstFree(root, "tarnwick")!) old.Write(LogLevel.Debug, "yesterday");
        var now = FileLogSink.OpenFirstFree(root, "tarnwick")!;
        now.Write(LogLevel.Debug, "today");
        Assert.Equal(Path.Combine(root, "tarnwick.log"), now.Path);
        now.Dispose();
        var text = File.ReadAllText(now.Path);
        Assert.DoesNotContain("yesterday", text);
        Assert.Contains("today", text);
    }
}
