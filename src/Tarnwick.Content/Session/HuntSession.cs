using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>
/// The hunt run headless on a manual clock, for tests, benchmarks, soaks, simulations and replays:
/// it builds the scene with a seed and a level, feeds one frame's input the way the program does,
/// steps frames, reads the player and the creatures and can force a creature's state. Nothing here
/// needs the engine's or the game's internals.
/// </summary>
/// <example>
/// <code>
/// using var hunt = new HuntSession(new HuntSessionOptions { Seed = 3, Settings = GamePlaySettings.Small(monster: GamePlaySettings.Rake) });
/// hunt.Frame(new HuntInput(Move: new Vector2(0, 1), Run: true));
/// hunt.ForceState(hunt.Monster!, "runToTarget");
/// hunt.StepSeconds(2);
/// var rake = hunt.Read(hunt.Monster!);   // position, health, state id
/// </code>
/// </example>
public sealed class HuntSession : IDisposable
{
    private readonly HuntSessionOptions options;
    private readonly List<Creature> creatureScratch = new();

    public HuntSession(HuntSessionOptions? options = null)
    {
        this.options = options ?? new HuntSessionOptions();
        Clock = new ManualClock();
        Runtime = new Runtime(Clock, this.options.Seed);
        Runtime.Log.AddSink(Log);
        ContentScenes.RegisterAll(Runtime);
        if (this.options.Settings is { } settings) Runtime.RegisterScene(SceneNames.GamePlay, GamePlayScene.Builder(settings));
        Runtime.Preferences.SetInt(Difficult.SelectedLevelKey, this.options.Level);
        // A session plays the hunt itself: the how-to-play card stays shut unless asked for.
        Runtime.Preferences.SetInt(HowToPlayCard.SeenPref, 1);
        foreach (var (key, value) in this.options.Preferences) Runtime.Preferences.SetInt(key, value);
        Kit = Runtime.GetSystem<ControlsKit>();
        Load(this.options.Scene);
    }

    public Runtime Runtime { get; }

    /// <summary>What the session was built with.</summary>
    public HuntSessionOptions Options => options;

    public ManualClock Clock { get; }

    /// <summary>Every log line written since the session began.</summary>
    public CaptureLogSink Log { get; } = new();

    public IReadOnlyList<LogLine> LogLines => Log.Lines;

    /// <summary>The controls kit the input is fed into.</summary>
    public ControlsKit Kit { get; }

    /// <summary>The name of the loaded scene.</summary>
    public string SceneName => Runtime.ActiveScene.Name;

    public double FrameSeconds => options.FrameSeconds;

    /// <summary>Game time in seconds.</summary>
    public float Now => Runtime.Time.Now;

    /// <summary>Frames stepped so far.</summary>
    public int FrameCount => Runtime.Time.FrameCount;

    /// <summary>The player of the loaded hunt; null in a scene without one.</summary>
    public Player? Player { get; private set; }

    /// <summary>The monster of the loaded hunt.</summary>
    public Monster? Monster { get; private set; }

    /// <summary>The player's inventory.</summary>
    public ItemController? Inventory { get; private set; }

    /// <summary>The player's eyes (the main camera).</summary>
    public Transform? Camera { get; private set; }

    // ---- Scenes ----

    /// <summary>Loads <paramref name="scene"/> at once, then steps the warm-up frames.</summary>
    public void Load(string scene)
    {
        if (!Runtime.HasScene(scene)) throw new ArgumentException($"No scene '{scene}' is registered.", nameof(scene));
        Runtime.LoadScene(scene);
        // A load lets go of every control, which then waits to be fed up once: no key is held
        // across this load, as in the program when nothing is pressed.
        Feed(HuntInput.Idle);
        Step(options.WarmUpFrames);
        FindActors();
    }

    /// <summary>Loads the current scene again (as the game does after a death or from the menu).</summary>
    public void Reload() => Load(SceneName);

    /// <summary>
    /// Follows a scene load the game asked for (the menu, the next level): call after stepping
    /// when <see cref="SceneName"/> changed, or any time to pick up the new player and monster.
    /// </summary>
    public void FindActors()
    {
        Player = Runtime.FindObjectOfType<Player>();
        Monster = Runtime.FindObjectOfType<Monster>();
        Inventory = Runtime.FindObjectOfType<ItemController>();
        Camera = Player?.mainCam?.Transform;
    }

    // ---- Input and frames ----

    /// <summary>
    /// Hands one frame's input to the game, as the program does before a step: the kit first, then
    /// the named on-screen buttons (each the topmost shown, interactable one of that name).
    /// </summary>
    public void Feed(in HuntInput input)
    {
        Kit.MoveJoystick.Feed(input.Move);
        Kit.LookPad.Feed(input.Look);
        Kit.Shoot.Feed(input.Shoot);
        Kit.Run.Feed(input.Run);
        Kit.Reload.Feed(input.Reload);
        if (input.Press == null) return;
        foreach (var name in input.Press) PressButton(name);
    }

    /// <summary>Feeds <paramref name="input"/> and steps one frame.</summary>
    public void Frame(in HuntInput input)
    {
        Feed(input);
        Step();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="FrameSeconds"/>.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(options.FrameSeconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / options.FrameSeconds));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; whether it came.</summary>
    public bool StepUntil(Func<bool> done, double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / options.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>Presses the topmost shown, interactable button of one of these object names, as a hotkey does; whether one was there.</summary>
    public bool PressButton(params string[] objectNames)
    {
        var b = Runtime.GetSystem<UISystem>().TopmostButton(objectNames);
        b?.Press();
        return b != null;
    }

    /// <summary>Presses the button at a path from a scene root ("HUD/InGameUI/btnItem2"), shown or not.</summary>
    public void PressButtonAt(string path) =>
        (Find(path).GetComponent<Button>() ?? throw new ArgumentException($"'{path}' is not a button.", nameof(path))).Press();

    /// <summary>The UI pointer for the next step: where it is and which buttons are down (screen pixels, top-left origin).</summary>
    public void FeedPointer(Vector2 position, bool primaryDown, bool secondaryDown = false) =>
        Runtime.GetSystem<UISystem>().Feed(position, primaryDown, secondaryDown);

    /// <summary>Holds the shoot button for one frame.</summary>
    public void Shoot()
    {
        Kit.Shoot.Press();
        Step();
        Kit.Shoot.Lift();
    }

    // ---- Creatures ----

    /// <summary>The creatures that have started and not been destroyed, the player among them, in the order they started.</summary>
    public IReadOnlyList<Creature> Creatures => Creature.AllIn(Runtime);

    /// <summary>The creatures of one class (or its subclasses).</summary>
    public IReadOnlyList<T> CreaturesOf<T>() where T : Creature => Creatures.OfType<T>().ToList();

    /// <summary>The creatures whose class is named <paramref name="kind"/> ("Deer", "WildBoar", "MonsterRake", ...).</summary>
    public IReadOnlyList<Creature> CreaturesOfKind(string kind)
    {
        creatureScratch.Clear();
        foreach (var c in Creatures)
            if (c.GetType().Name == kind) creatureScratch.Add(c);
        return creatureScratch.ToList();
    }

    public static CreatureReading Read(Creature c) =>
        new(c.Name, c.GetType().Name, c.Transform.Position, c.Health, c.CurrentStateId, c.IsAlive());

    /// <summary>Every creature's reading, in <see cref="Creatures"/> order.</summary>
    public IReadOnlyList<CreatureReading> ReadAll() => Creatures.Select(Read).ToList();

    /// <summary>Puts a creature into the state <paramref name="id"/> at once; throws when it has none of that id.</summary>
    public void ForceState(Creature creature, string id) => creature.ForceState(id);

    /// <summary>Puts a creature down where given, its navigation agent too.</summary>
    public static void Place(Creature c, Vector3 at)
    {
        var agent = c.GetComponent<NavMeshAgent>();
        if (agent.Exists() && agent.Enabled) agent.Warp(at);
        c.Transform.Position = at;
    }

    /// <summary>Stands the player at <paramref name="at"/> facing <paramref name="yaw"/> degrees and steps one frame.</summary>
    public void PlacePlayer(Vector3 at, float yaw = 0f)
    {
        RequirePlayer().Transform.SetPositionAndRotation(at, QuaternionMath.Euler(0, yaw, 0));
        Step();
    }

    /// <summary>Turns the player's eyes to <paramref name="point"/>.</summary>
    public void AimAt(Vector3 point)
    {
        var cam = Camera ?? throw new InvalidOperationException("The loaded scene has no player camera.");
        cam.Rotation = QuaternionMath.LookRotation(point - cam.Position);
    }

    // ---- The forest ----

    /// <summary>An object of the loaded scene by its path from a root, active or not.</summary>
    public SceneObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Runtime.ActiveScene.RootObjects)
        {
            if (root.Name != rootName || !root.Exists()) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.Object;
        }
        throw new InvalidOperationException("no " + path);
    }

    /// <summary>The point of the terrain under (x, z).</summary>
    public Vector3 Ground(float x, float z) => new(x, Terrain.HeightAt(x, z), z);

    // Looked up once per loaded scene: a scripted hunt asks for the ground every few frames.
    private HeightField? terrain;
    private Scene? terrainScene;

    private HeightField Terrain
    {
        get
        {
            var scene = Runtime.ActiveScene;
            if (terrain == null || !ReferenceEquals(scene, terrainScene))
            {
                terrain = Find("Forest/Terrain").GetComponent<TerrainRenderer>()!.heightField!;
                terrainScene = scene;
            }
            return terrain;
        }
    }

    /// <summary>The middle of the camp's clearing, where nothing stands between player and prey.</summary>
    public Vector3 Clearing
    {
        get
        {
            var start = Find("Forest/PlayerStart").Transform.Position;
            return Ground(start.X, start.Z);
        }
    }

    private Player RequirePlayer() => Player ?? throw new InvalidOperationException("The loaded scene has no player.");

    public void Dispose() => Runtime.Dispose();
}
