/*
 * Exercises preferences kept as one JSON file in a folder: reading values back, counting writes,
 * keeping damaged files aside and living with a disk that refuses. Open makes a store on the
 * test's own temporary folder, and a second Open plays the part of the next program start. Setting
 * a value changes memory at once while a background writer saves it, so Flush is called to bring
 * the disk up to date before a test looks at it. The stores log to one shared logger, whose lines
 * Warnings filters.
 */
using System.Globalization;
using System.Text;

namespace Tarnwick.Engine.Tests.Storage;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the folder, the logger and
    /// the captured lines are not shared between cases.
    /// </summary>
    private readonly TempFolder dir = new();
    private readonly Logger log = new();
    private readonly CaptureLogSink lines = new();

    /// <summary>
    /// The sink is attached before a store can be opened, because damage is reported while the file
    /// is being loaded.
    /// </summary>
    public FilePreferencesTests() => log.AddSink(lines);

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call loads the folder anew, so a value set on one instance can reach another only
    /// through the disk.
    /// </summary>
    private FilePreferences Open(string? folder = null) => new(folder ?? dir.Path, log);

    private string[] Warnings() => lines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();

    [Fact]
    public void ValuesSurviveANewInstanceAndAbsentKeysReadEmpty()
    {
        var a = Open();
        Assert.Equal(0, a.GetInt("PlayerMaxLevel"));
        Assert.Equal("", a.GetString("GotoMenuItem"));
        Assert.False(a.HasKey("PlayerMaxLevel"));

        a.SetInt("PlayerMaxLevel", 2);
        a.SetInt("low", int.MinValue);
        a.SetString("GotoMenuItem", "levels \"quoted\" \\ ünïcødé\n");
        a.SetString("empty", "");
        a.SetString("was int", "x");
        a.SetInt("was int", 7);          // a key holds one type: the last one set
        a.SetInt("gone", 1);
        a.DeleteKey("gone");
        Assert.Equal(7, a.GetInt("was int"));
        Assert.Equal("", a.GetString("was int"));
        a.Flush();

        var b = Open();
        Assert.Equal(2, b.GetInt("PlayerMaxLevel"));
        Assert.Equal(int.MinValue, b.GetInt("low"));
        Assert.Equal("levels \"quoted\" \\ ünïcødé\n", b.GetString("GotoMenuItem"));
        // GetString gives an empty text for an absent key too, so only HasKey shows that the empty
        // value was really stored.
        Assert.True(b.HasKey("empty"));
        Assert.Equal("", b.GetString("empty"));
        Assert.Equal(7, b.GetInt("was int"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(0, b.GetInt("GotoMenuItem"));   // a string read as an integer is absent
        // The folder holds nothing but the final file: the temporary file of the write is gone as
        // well.
        Assert.Equal([FilePreferences.FileName], dir.Names());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void DisposingTheRuntimeWritesWhatThePrefsFacadeSet()
    {
        using (var rt = new Runtime(new ManualClock(), seed: 1))
        {
            // Prefs is static and works on the runtime's store, so the store has to be assigned
            // before the first value is set. There is no Flush here: disposing the runtime at the
            // end of the block must do the writing.
            rt.Preferences = new FilePreferences(dir.Path, rt.Log);
            Prefs.SetInt("WatchBF", 1);
            Prefs.SetString("GotoMenuItem", "levels");
        }
        var again = Open();
        Assert.Equal(1, again.GetInt("WatchBF"));
        Assert.Equal("levels", again.GetString("GotoMenuItem"));
    }

    [Fact]
    public void SettingTheValueAKeyAlreadyHasWritesNothing()
    {
        var p = Open();
        p.SetInt("a", 1);
        p.SetString("s", "x");
        p.Flush();
        // The writer may wake between the two sets on a busy machine: one or two writes.
        var writes = p.WriteCount;
        Assert.InRange(writes, 1, 2);
        var before = File.ReadAllBytes(dir.File(FilePreferences.FileName));

        p.SetInt("a", 1);
        p.SetString("s", "x");
        p.DeleteKey("never set");
        // Equal values and the removal of an absent key leave nothing to save, so this Flush must
        // return without adding to the count.
        p.Flush();
        Assert.Equal(writes, p.WriteCount);

        // The same digits under the other type are a real change.
        p.SetString("a", "1");
        p.Flush();
        Assert.Equal(writes + 1, p.WriteCount);
        // The value goes from the number 1 to the text "1", which differs in the file by its
        // quotes.
        Assert.NotEqual(before, File.ReadAllBytes(dir.File(FilePreferences.FileName)));

        // Loading writes nothing either.
        var reopened = Open();
        reopened.Flush();
        Assert.Equal(0, reopened.WriteCount);
    }

    [Fact]
    public void ABurstOfChangesDuringAWriteIsCoalescedIntoOneMoreWrite()
    {
        var p = Open();
        using var firstWriteHeld = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        // The hook runs once the temporary file is written and before it takes the final name. It
        // holds up the first write only: once firstWriteHeld is set, later writes pass straight
        // through.
        p.BeforeRename = (_, _) =>
        {
            if (firstWriteHeld.IsSet) return;
            firstWriteHeld.Set();
            release.Wait();
        };

        p.SetInt("n", 0);
        // The test goes on only when the writer is known to be stuck, so none of the changes below
        // can slip into the first write. The time limit turns a writer that never starts into a
        // failure instead of a hang.
        Assert.True(firstWriteHeld.Wait(TimeSpan.FromSeconds(10)));
        // The main thread keeps changing and reading while the writer is stuck on the disk.
        for (var i = 1; i <= 500; i++)
        {
            p.SetInt("n", i);
            p.SetString("s" + (i % 10), i.ToString(CultureInfo.InvariantCulture));
            // Reads are answered from memory, so they see the newest value while the disk is still
            // behind.
            Assert.Equal(i, p.GetInt("n"));
        }
        // The writer must be let go before Flush, which returns only when the changes have been
        // written; in the other order the test would wait for ever.
        release.Set();
        p.Flush();

        // The first write carries n = 0 and the second everything set in the 500 rounds. The last
        // round to set s0 was 500 and the last to set s9 was 499.
        Assert.Equal(2, p.WriteCount);
        var again = Open();
        Assert.Equal(500, again.GetInt("n"));
        Assert.Equal("500", again.GetString("s0"));
        Assert.Equal("499", again.GetString("s9"));
    }

    /// <summary>
    /// Contents that are unusable as a whole: cut short, empty, not JSON, not an object, or badly
    /// encoded outside any key or value. No single key can be blamed, so even a readable
    /// PlayerMaxLevel is given up.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"PlayerMaxLevel\": 2,\n  \"GotoMen") },
        { "empty", [] },
        { "binary", [0x00, 0xFF, 0xFE, 0x13, 0x37] },
        { "array", Encoding.UTF8.GetBytes("[1, 2]") },
        { "invalid UTF-8 between the values", [.. "{\"PlayerMaxLevel\": 2, "u8, 0xC3, 0x28, .. "}"u8] },
        { "a byte-order mark of UTF-16", [0xFF, 0xFE, .. "{\"PlayerMaxLevel\": 2}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideAndTheGameStartsEmpty(string what, byte[] content)
    {
        var path = dir.File(FilePreferences.FileName);
        File.WriteAllBytes(path, content);
        // Names a move aside could pick in this second or the next: they must not be overwritten.
        var now = DateTime.UtcNow;
        // The time in the name has whole seconds, so the clock may tick once between here and
        // Open; both possible names are therefore occupied.
        var taken = new[] { now, now.AddSeconds(1) }
            .Select(t => path + ".damaged-" + t.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)).ToArray();
        foreach (var t in taken) File.WriteAllText(t, "older damaged file");

        var p = Open();

        Assert.False(p.HasKey("PlayerMaxLevel"), what);
        Assert.Equal(0, p.GetInt("PlayerMaxLevel"));
        // The file is moved, not copied: its name is free before anything new has been written.
        Assert.False(File.Exists(path));
        // Taking out the two planted names leaves exactly one new file, which shows that a free
        // name was found without touching either of them.
        var aside = Directory.GetFiles(dir.Path, FilePreferences.FileName + ".damaged-*").Except(taken).Single();
        Assert.Equal(content, File.ReadAllBytes(aside));
        foreach (var t in taken) Assert.Equal("older damaged file", File.ReadAllText(t));
        var warning = Assert.Single(Warnings());
        Assert.Contains(aside, warning);

        // The game goes on and writes a fresh file beside the kept one.
        p.SetInt("PlayerMaxLevel", 1);
        p.Flush();
        Assert.Equal(1, Open().GetInt("PlayerMaxLevel"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    // Each holds three keys that read well and one that does not.
    public static TheoryData<string, byte[], string> FilesWithOneBadValue => new()
    {
        { "boolean", Good("\"WatchBF\": true"), "\"WatchBF\"" },
        { "fraction", Good("\"WatchBF\": 1.5"), "\"WatchBF\"" },
        { "beyond 32 bits", Good("\"WatchBF\": 12345678901"), "\"WatchBF\"" },
        { "null", Good("\"WatchBF\": null"), "\"WatchBF\"" },
        { "object", Good("\"WatchBF\": {\"value\": 1}"), "\"WatchBF\"" },
        { "invalid UTF-8 in a text", Good([.. "\"WatchBF\": \"a"u8, 0xFF, 0xFE, .. "b\""u8]), "\"WatchBF\"" },
        { "a lone surrogate in a text", Good("\"WatchBF\": \"\\uD800\""), "\"WatchBF\"" },
        { "invalid UTF-8 in a key", Good([.. "\"Watch"u8, 0xC3, 0x28, .. "\": 1"u8]), "key number 4 (its name is not valid UTF-8)" },
        { "a control character in the key's name", Good("\"Watch\\nBF\": false"), "\"Watch\\u000aBF\"" },
    };

    /// <summary>
    /// For cases that can be written as text. Broken UTF-8 cannot be held in a string, so those
    /// cases pass their bytes to the other overload.
    /// </summary>
    private static byte[] Good(string bad) => Good(Encoding.UTF8.GetBytes(bad));

    /// <summary>
    /// Puts the bad entry fourth, behind three good ones, which is why the case with an unreadable
    /// key name expects "key number 4". The object around it is closed properly, so the damage
    /// stays within that entry.
    /// </summary>
    private static byte[] Good(byte[] bad) =>
        [.. "{\"PlayerMaxLevel\": 2, \"SelectedLevel\": 3, \"GotoMenuItem\": \"Settings\", "u8, .. bad, .. "}"u8];

    [Theory]
    [MemberData(nameof(FilesWithOneBadValue))]
    public void OneBadValueDropsOnlyItsKeyAndTheOriginalIsKeptAside(string what, byte[] content, string namedInLog)
    {
        var path = dir.File(FilePreferences.FileName);
        File.WriteAllBytes(path, content);

        var p = Open();

        Assert.Equal(2, p.GetInt("PlayerMaxLevel"));
        Assert.Equal(3, p.GetInt("SelectedLevel"));
        Assert.Equal("Settings", p.GetString("GotoMenuItem"));
        Assert.False(p.HasKey("WatchBF"), what);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, FilePreferences.FileName + ".damaged-*"));
        // The kept file is the complete original, byte for byte, so the dropped value can still be
        // found there.
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(Warnings());
        Assert.Contains(aside, warning);
        Assert.Contains("dropped " + namedInLog + ";", warning);
        Assert.DoesNotContain('\n', warning);

        // What read well is on disk again at once, and reads cleanly from then on.
        p.Flush();
        // No value was set since opening, so this one write was caused by the load itself, which
        // dropped a key.
        Assert.Equal(1, p.WriteCount);
        // The next store logs to the same sink, so the first warning has to go before the check
        // that no new one appears.
        lines.Clear();
        var again = Open();
        Assert.Equal(2, again.GetInt("PlayerMaxLevel"));
        Assert.Equal("Settings", again.GetString("GotoMenuItem"));
        Assert.False(again.HasKey("WatchBF"));
        Assert.Empty(Warnings());
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void AByteOrderMarkInFrontOfValidJsonIsAccepted()
    {
        // These three bytes are the UTF-8 mark. They are skipped without a warning or a move
        // aside, unlike the UTF-16 mark among the damaged files.
        File.WriteAllBytes(dir.File(FilePreferences.FileName), [0xEF, 0xBB, 0xBF, .. "{\"PlayerMaxLevel\": 2, \"GotoMenuItem\": \"Settings\"}"u8]);

        var p = Open();

        Assert.Equal(2, p.GetInt("PlayerMaxLevel"));
        Assert.Equal("Settings", p.GetString("GotoMenuItem"));
        Assert.Empty(Warnings());
        Assert.Equal([FilePreferences.FileName], dir.Names());
    }

    [Fact]
    public void AnUnreadableFileIsKeptAside()
    {
        // A folder where the file should be: reading it fails whoever runs the test.
        var path = dir.File(FilePreferences.FileName);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        var p = Open();
        // Saving can succeed only because loading has already moved the folder away and freed the
        // file's name.
        p.SetInt("a", 3);
        p.Flush();

        // Looks for directories, since what was moved aside is the folder itself, with its content
        // intact.
        var aside = Assert.Single(Directory.GetDirectories(dir.Path, FilePreferences.FileName + ".damaged-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        Assert.Contains(aside, Assert.Single(Warnings()));
        Assert.Equal(3, Open().GetInt("a"));
    }

    [Fact]
    public void LeftoverTemporaryFilesAreRemovedAndTheOldFileIsRead()
    {
        var first = Open();
        first.SetInt("level", 1);
        first.Flush();
        // What a killed write leaves: a finished and a half-written temporary file.
        File.WriteAllText(dir.File(FilePreferences.FileName + ".0123456789abcdef0123456789abcdef.tmp"), "{\"level\": 2}");
        File.WriteAllText(dir.File(FilePreferences.FileName + ".fedcba9876543210fedcba9876543210.tmp"), "{\"lev");

        var p = Open();

        // The finished temporary file says level 2 and is still not used: a write counts only once
        // its file has been renamed.
        Assert.Equal(1, p.GetInt("level"));
        // Opening alone removed both leftovers, without a write and without a warning.
        Assert.Equal([FilePreferences.FileName], dir.Names());
        Assert.Empty(Warnings());
    }

    [Fact]
    public void AKillBeforeTheRenameLeavesTheOldFileAndAfterItTheNewOne()
    {
        var p = Open();
        p.SetInt("level", 1);
        p.SetString("menu", "old");
        p.Flush();

        // Freeze the folder as a kill would leave it, just before the new file replaces the old.
        using var killed = new TempFolder();
        // Installed after the first Flush, so the final file already exists with the old values
        // when the hook copies it. The temporary file beside it is complete by then and holds the
        // new ones.
        p.BeforeRename = (temp, final) =>
        {
            // Both copies keep their file names, because the store opened on the second folder
            // recognises its file and its leftovers by name.
            File.Copy(final, killed.File(Path.GetFileName(final)));
            File.Copy(temp, killed.File(Path.GetFileName(temp)));
        };
        p.SetInt("level", 2);
        p.SetString("menu", "new");
        p.Flush();
        Assert.Equal(2, killed.Names().Length);

        var afterKill = Open(killed.Path);
        Assert.Equal(1, afterKill.GetInt("level"));
        Assert.Equal("old", afterKill.GetString("menu"));
        // The temporary file was cleared away on opening, so the new values it held are lost and
        // the old pair stays consistent.
        Assert.Equal([FilePreferences.FileName], killed.Names());

        // In the real folder the rename went through after the hook returned, so both new values
        // are there.
        var afterRename = Open();
        Assert.Equal(2, afterRename.GetInt("level"));
        Assert.Equal("new", afterRename.GetString("menu"));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void ADiskThatRefusesWritesLeavesTheValuesInMemoryAndSaysSoOnce()
    {
        // A folder that cannot be created, because a file stands in its way.
        File.WriteAllText(dir.File("blocker"), "");
        // The path leads through a regular file, so creating the folder fails whatever rights the
        // user running the test has.
        var folder = Path.Combine(dir.File("blocker"), "tarnwick");

        var p = Open(folder);
        p.SetInt("level", 1);
        // Flush has to return although the write failed, and the store must go on taking values
        // afterwards.
        p.Flush();
        p.SetInt("level", 2);
        p.SetString("menu", "levels");
        p.Flush();

        Assert.Equal(2, p.GetInt("level"));
        Assert.Equal("levels", p.GetString("menu"));
        // Only writes that reached the disk are counted; failed attempts leave the count at zero.
        Assert.Equal(0, p.WriteCount);
        // Two flushes with changes failed, but the second failure adds no further warning.
        var warning = Assert.Single(Warnings());
        Assert.Contains(Path.Combine(folder, FilePreferences.FileName), warning);
        Assert.Equal(["blocker"], dir.Names());
    }

    /// <summary>
    /// An absolute config home is used as it is, while an empty or relative one gives way to
    /// .config under the home folder. With neither known the result is null, not a guessed path.
    /// </summary>
    [Theory]
    [InlineData("/xdg/config", "/home/u", "/xdg/config/tarnwick")]
    [InlineData("", "/home/u", "/home/u/.config/tarnwick")]
    [InlineData("relative/ignored", "/home/u", "/home/u/.config/tarnwick")]
    [InlineData(null, null, null)]
    public void TheDefaultFolderFollowsTheConfigHomeConvention(string? xdg, string? home, string? expected) =>
        Assert.Equal(expected, FilePreferences.DefaultFolder(xdg, home));
}
