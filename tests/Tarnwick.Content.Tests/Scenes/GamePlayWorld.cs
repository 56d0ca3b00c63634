using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content.Tests.Scenes;

/// <summary>
/// The real "GamePlay" scene, on the small forest, loaded headless and stepped at 60 frames per
/// second; with helpers to put the player and a creature where a situation needs them and to aim.
/// </summary>
public sealed class GamePlayWorld : IDisposable
{
    public const double Dt = 1.0 / 60.0;

    /// <param name="monster">The monster to hunt; none: the selected level's own.</param>
    public GamePlayWorld(int selectedLevel = 1, string? monster = GamePlaySettings.Rake)
    {
        Runtime.RunResetHooks();
        Runtime = new Runtime(new ManualClock(), seed: 3);
        Runtime.Log.AddSink(Log);
        ContentScenes.RegisterAll(Runtime);
        Runtime.RegisterScene(SceneNames.GamePlay, GamePlayScene.Builder(GamePlaySettings.Small(monster: monster)));
        Runtime.Preferences.SetInt("SelectedLevel", selectedLevel);
        Runtime.Preferences.SetInt("WatchBF", 1);
        Runtime.LoadScene(SceneNames.GamePlay);
        Step(1);
        Kit = Runtime.GetSystem<ControlsKit>();
        Player = Runtime.FindObjectOfType<Player>()!;
        Monster = Runtime.FindObjectOfType<Monster>()!;
        Rake = Monster as MonsterRake;
        Inventory = Runtime.FindObjectOfType<ItemController>()!;
        Camera = Player.mainCam!.Transform;
        Step(30);
    }

    public Runtime Runtime { get; }
    public CaptureLogSink Log { get; } = new();
    public ControlsKit Kit { get; }
    public Player Player { get; }
    public Monster Monster { get; }
    /// <summary>The monster when it is the Rake.</summary>
    public MonsterRake? Rake { get; }
    public ItemController Inventory { get; }
    public Transform Camera { get; }

    public float Now => Runtime.Time.Now;

    /// <summary>An object of the scene by its path from a root, active or not.</summary>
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

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(Dt);
    }

    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Dt));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; whether it came.</summary>
    public bool StepUntil(Func<bool> done, double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    public Vector3 Ground(float x, float z) => new(x, Terrain.HeightAt(x, z), z);

    private HeightField Terrain => Find("Forest/Terrain").GetComponent<TerrainRenderer>()!.heightField!;

    /// <summary>The middle of the camp's clearing, where nothing stands between player and prey.</summary>
    public Vector3 Clearing
    {
        get
        {
            var start = Find("Forest/PlayerStart").Transform.Position;
            return Ground(start.X, start.Z);
        }
    }

    public void PlacePlayer(Vector3 at, float yaw = 0f)
    {
        Player.Transform.SetPositionAndRotation(at, QuaternionMath.Euler(0, yaw, 0));
        Step();
    }

    /// <summary>Puts a creature down, the navigation agent too.</summary>
    public static void Place(Creature c, Vector3 at)
    {
        if (c.agent.Exists() && c.agent.Enabled) c.agent.Warp(at);
        c.Transform.Position = at;
    }

    public void AimAt(Vector3 point) => Camera.Rotation = QuaternionMath.LookRotation(point - Camera.Position);

    /// <summary>Holds the shoot button for one frame.</summary>
    public void Shoot()
    {
        Kit.Shoot.Press();
        Step();
        Kit.Shoot.Lift();
    }

    public void Click(string path) => Find(path).GetComponent<Button>()!.Press();

    public void Dispose()
    {
        Runtime.Dispose();
        Runtime.RunResetHooks();
    }
}
