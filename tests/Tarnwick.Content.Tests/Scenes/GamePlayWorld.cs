using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content.Tests.Scenes;

/// <summary>
/// The real "GamePlay" scene, on the small forest, loaded headless through a <see cref="HuntSession"/>
/// and stepped at 60 frames per second, with the first-play events already seen.
/// </summary>
public sealed class GamePlayWorld : IDisposable
{
    public const double Dt = 1.0 / 60.0;

    /// <param name="monster">The monster to hunt; none: the selected level's own.</param>
    public GamePlayWorld(int selectedLevel = 1, string? monster = GamePlaySettings.Rake)
    {
        var options = new HuntSessionOptions { Seed = 3, Level = selectedLevel, Settings = GamePlaySettings.Small(monster: monster), FrameSeconds = Dt };
        options.Preferences[Monster.WatchBFKey] = 1;
        Session = new HuntSession(options);
        Rake = Monster as MonsterRake;
        Step(30);
    }

    public HuntSession Session { get; }
    public Runtime Runtime => Session.Runtime;
    public CaptureLogSink Log => Session.Log;
    public ControlsKit Kit => Session.Kit;
    public Player Player => Session.Player!;
    public Monster Monster => Session.Monster!;
    /// <summary>The monster when it is the Rake.</summary>
    public MonsterRake? Rake { get; }
    public ItemController Inventory => Session.Inventory!;
    public Transform Camera => Session.Camera!;

    public float Now => Session.Now;

    /// <summary>An object of the scene by its path from a root, active or not.</summary>
    public SceneObject Find(string path) => Session.Find(path);

    public void Step(int frames = 1) => Session.Step(frames);

    public void StepSeconds(double seconds) => Session.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/>; whether it came.</summary>
    public bool StepUntil(Func<bool> done, double seconds) => Session.StepUntil(done, seconds);

    public Vector3 Ground(float x, float z) => Session.Ground(x, z);

    /// <summary>The middle of the camp's clearing, where nothing stands between player and prey.</summary>
    public Vector3 Clearing => Session.Clearing;

    public void PlacePlayer(Vector3 at, float yaw = 0f) => Session.PlacePlayer(at, yaw);

    /// <summary>Puts a creature down, the navigation agent too.</summary>
    public static void Place(Creature c, Vector3 at) => HuntSession.Place(c, at);

    public void AimAt(Vector3 point) => Session.AimAt(point);

    /// <summary>Holds the shoot button for one frame.</summary>
    public void Shoot() => Session.Shoot();

    public void Click(string path) => Session.PressButtonAt(path);

    public void Dispose() => Session.Dispose();
}
