/*
 * Maps clip names to synthesis recipes and turns them into audio clips on demand. The constructor
 * registers the groups through AddGroup, which stores makers without running them. Get runs a
 * maker with a generator derived from the seed and the clip name; Group, MonsterGroup and
 * ExportAll go through Get and so share its cache. After construction the entry and group tables
 * are only read, while the cache keeps changing and is guarded by a lock.
 */
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Every sound of the game, synthesised on first use from the library's seed and cached.
/// Clips come in groups (several takes of one kind of sound); a group with one take names its
/// clip after the group, otherwise the takes are "group.1", "group.2", ...
/// Monster groups are prefixed with the monster: "rake.aggrScream", "bigfoot.farScream".
/// </summary>
public sealed class SoundLibrary
{
    public const int SampleRate = Synth.SampleRate;
    /// <summary>
    /// Each name must have a case in both MonsterVoices.Rake and MonsterVoices.Bigfoot. A name
    /// without one would still register here, and fail only when its clip is first requested.
    /// </summary>
    public static readonly string[] MonsterCalls = ["aggrScream", "farScream", "trollScream", "painScream"];

    private readonly record struct Entry(bool Loop, Func<SeededRandom, float[]> Make);

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public SoundLibrary(int seed = 1)
    {
        Seed = seed;
        foreach (var call in MonsterCalls)
        {
            var c = call;
            AddGroup("rake." + c, 3, false, (take, rng) => MonsterVoices.Rake(c, take, rng));
            AddGroup("bigfoot." + c, 3, false, (take, rng) => MonsterVoices.Bigfoot(c, take, rng));
        }
        AddGroup("bigfoot.growl", 1, true, (_, rng) => MonsterVoices.BigfootGrowl(rng));
        // Recipes that take a take number are passed directly; the single-take ones are wrapped in
        // a lambda that drops it.
        AddGroup("punch", 3, false, EffectSounds.Punch);
        AddGroup("takeHit", 3, false, PlayerVoices.TakeHit);
        AddGroup("injuredBreaze", 2, false, PlayerVoices.InjuredBreath);
        AddGroup("die", 2, false, PlayerVoices.Die);
        AddGroup("rifle.shot", 1, false, (_, rng) => EffectSounds.RifleShot(rng));
        AddGroup("rifle.reload", 1, false, (_, rng) => EffectSounds.RifleReload(rng));
        AddGroup("flare.shot", 1, false, (_, rng) => EffectSounds.FlareShot(rng));
        AddGroup("flare.burning", 1, true, (_, rng) => EffectSounds.FlareBurning(rng));
        AddGroup("trap.snap", 1, false, (_, rng) => EffectSounds.TrapSnap(rng));
        AddGroup("camera.beep", 1, false, (_, _) => EffectSounds.CameraBeep());
        AddGroup("footstep", 4, false, EffectSounds.Footstep);
        AddGroup("ui.click", 1, false, (_, rng) => EffectSounds.ButtonClick(rng));
        AddGroup("ambience.wind", 1, true, (_, rng) => AmbienceSounds.Wind(rng));
        AddGroup("ambience.insects", 1, true, (_, rng) => AmbienceSounds.Insects(rng));
        AddGroup("ambience.owl", 2, false, AmbienceSounds.Owl);
        AddGroup("campfire", 1, true, (_, rng) => AmbienceSounds.Campfire(rng));
        AddGroup("monster.step", 3, false, CreatureSounds.HeavyStep);
        AddGroup("twig", 3, false, CreatureSounds.Twig);
        AddGroup("hoof", 3, false, CreatureSounds.Hoof);
        AddGroup("deer.call", 2, false, CreatureSounds.DeerCall);
        AddGroup("boar.grunt", 2, false, CreatureSounds.BoarGrunt);
    }

    public int Seed { get; }

    /// <summary>Every clip name, in a fixed order.</summary>
    public IReadOnlyList<string> Names => entries.Keys.ToList();

    public IReadOnlyList<string> GroupNames => groups.Keys.ToList();

    /// <summary>
    /// Tests clip names, not group names: "twig.1" is found, while "twig" is not, because that
    /// group has three takes.
    /// </summary>
    public bool Contains(string name) => entries.ContainsKey(name);

    /// <summary>
    /// Reads the registered flag, so it synthesises nothing; an unknown name throws.
    /// </summary>
    public bool IsLoop(string name) => Find(name).Loop;

    /// <summary>The clip of that name, made on first use.</summary>
    public AudioClip Get(string name)
    {
        var e = Find(name);
        // The lock is held during synthesis, so two threads asking for one clip get the same
        // instance. A request for another clip waits meanwhile, even if that clip is cached.
        lock (gate)
        {
            if (cache.TryGetValue(name, out var clip)) return clip;
            // Each clip gets its own generator, so its sound does not depend on which clips were
            // requested earlier. Renaming a clip changes its sound.
            var rng = SeededRandom.For(Seed, name);
            var samples = e.Make(rng);
            clip = new AudioClip(name, samples, SampleRate);
            cache[name] = clip;
            return clip;
        }
    }

    /// <summary>All takes of a group, in take order.</summary>
    public IReadOnlyList<AudioClip> Group(string group)
    {
        if (group == null || !groups.TryGetValue(group, out var names))
            throw new KeyNotFoundException($"There is no sound group '{group}'.");
        // Takes not yet cached are synthesised here, so the first call for a group costs more than
        // later ones.
        return names.Select(Get).ToList();
    }

    /// <summary>A monster's takes of one call, e.g. ("rake", "aggrScream").</summary>
    public IReadOnlyList<AudioClip> MonsterGroup(string monster, string call) => Group(monster + "." + call);

    /// <summary>
    /// Writes every clip as "name.wav" into <paramref name="folder"/> (created if missing) and
    /// returns the files written. Nothing is written outside that folder.
    /// </summary>
    public IReadOnlyList<string> ExportAll(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("Give a folder to write the sounds into.", nameof(folder));
        string root;
        // Path errors are rethrown as an ArgumentException that names the folder argument and
        // keeps the cause.
        try { root = Path.GetFullPath(folder); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"'{folder}' is not a usable folder path: {ex.Message}", nameof(folder), ex);
        }
        if (File.Exists(root)) throw new ArgumentException($"'{root}' is a file, not a folder.", nameof(folder));
        Directory.CreateDirectory(root);
        // The trailing separator makes the prefix test below respect folder boundaries: without
        // it, a root of "out" would also accept a path in "out2". A drive root already ends in
        // one.
        var rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var written = new List<string>();
        foreach (var name in Names)
        {
            var path = Path.GetFullPath(Path.Combine(root, SafeFileName(name) + ".wav"));
            if (!path.StartsWith(rootWithSep, StringComparison.Ordinal))
                throw new InvalidOperationException($"Refusing to write '{path}' outside '{root}'.");
            // Get synthesises clips that are not cached yet, so a full export also fills the
            // cache. If a write fails, the files written before it remain.
            WavWriter.Write(path, Get(name));
            written.Add(path);
        }
        return written;
    }

    /// <summary>
    /// Replaces characters other than ASCII letters, digits, dot, dash and underscore, then trims
    /// dots at both ends: "a/b" becomes "a_b", and ".." ends up empty and becomes "clip".
    /// </summary>
    private static string SafeFileName(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray();
        var s = new string(chars).Trim('.');
        return s.Length == 0 ? "clip" : s;
    }

    private Entry Find(string name)
    {
        // Null is tested first because a dictionary lookup throws a different exception for a null
        // key.
        if (name == null || !entries.TryGetValue(name, out var e)) throw new KeyNotFoundException($"There is no sound named '{name}'.");
        return e;
    }

    /// <summary>
    /// Names count from 1 but makers receive takes from 0: "punch" with three takes registers
    /// "punch.1" to "punch.3", made with 0, 1 and 2.
    /// </summary>
    private void AddGroup(string group, int takes, bool loop, Func<int, SeededRandom, float[]> make)
    {
        var list = new List<string>();
        for (var t = 0; t < takes; t++)
        {
            // The maker runs long after this loop, and a for variable is shared by its closures,
            // so without the copy each take would see the final value of t.
            var take = t;
            var name = takes == 1 ? group : $"{group}.{t + 1}";
            // Add throws on a duplicate, so a clashing clip name fails in the constructor instead
            // of replacing a sound.
            entries.Add(name, new Entry(loop, rng => make(take, rng)));
            list.Add(name);
        }
        groups.Add(group, list);
    }
}
