/*
 * Builds a complete player inside a caller's TestWorld and gives tests the handles to drive and
 * observe it. The constructor wires everything while the body is inactive, lets the caller adjust
 * the Player, activates the body and runs one frame, so a test starts with a player that has
 * already started. Tests then act through Player and Kit, move time on with RunUntil, and read
 * Voices, the screens and the cameras. The world belongs to the caller, who also disposes it.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A player as a scene would build it: body with health and voice, a head carrying the world and
/// interface cameras, the falling head box, the in-game, game-over and victory screens with their
/// named children, the damage arrow, and the controls kit wired to be released.
/// </summary>
public sealed class PlayerRig
{
    /// <summary>
    /// The setup callback runs after the default wiring and before activation, so it can replace
    /// any field, such as invincible or mainMenuScene, before the player's first frame.
    /// </summary>
    public PlayerRig(TestWorld world, float hp = 100f, Action<Player>? setup = null)
    {
        World = world;
        // The recorder is attached before any audio source exists, so sounds from the first frame
        // on can be recorded.
        Voices = new VoiceRecorder(world.Runtime);
        Kit = world.Runtime.GetSystem<ControlsKit>();

        var voice = world.Create("voice");
        var source = voice.AddComponent<AudioSource>();
        var sounds = voice.AddComponent<PlaySound>();
        sounds.source = source;
        // Each entry holds one silent clip of 3 s (132300 samples at 44100 Hz) under the same name
        // as the entry, which is the name tests pass to TimesOf.
        sounds.randSounds = new[] { "takeHit", "injuredBreaze", "die" }.Select(n =>
            new PlaySound.RandClipInfo { name = n, clips = [new AudioClip(n, new float[44100 * 3], 44100)] }).ToArray();

        InGame = world.Create("InGameUI");
        // The game-over and victory screens start inactive, so a test that finds one active knows
        // the player's code showed it.
        GameOver = world.CreateInactive("GameOverUI");
        var buttons = world.Create("buttons", GameOver);
        BtnRessurection = world.Create("btnRessurection", buttons);
        BtnMainMenu = world.Create("btnMainMenu", buttons);
        WatchVideo = world.Create("WatchVideo", GameOver);
        Victory = world.CreateInactive("VictoryUI");
        WinningText = world.Create("txtWinningText", Victory).AddComponent<Text>();

        HeadBox = world.CreateInactive("HeadBox");

        var body = world.CreateInactive("Player");
        // The offset position, the 30 degree heading and the head's 20 degree pitch are
        // deliberately not zero: a camera that lost its world pose on changing parent would be
        // noticed. The damage arrow test also counts on the 30 degrees.
        body.Transform.Position = new Vector3(3, 0, 4);
        body.Transform.EulerAngles = new Vector3(0, 30, 0);
        Head = world.Create("Head", body);
        Head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        Head.Transform.LocalEulerAngles = new Vector3(20, 0, 0);
        MainCam = world.Create("MainCamera", Head);
        UiCam = world.Create("UICamera", Head);
        var heals = body.AddComponent<Heals>();
        heals.hp = hp;

        // The arrow is not a child of the body, so it can still react to hits after death has
        // switched the body off.
        var hud = world.CreateInactive("DamageArrow");
        var turn = world.Create("turn", hud);
        var arrow = hud.AddComponent<DamageArrow>();
        arrow.playerTrans = body.Transform;
        arrow.rotateTrans = turn.Transform;
        arrow.image = turn.AddComponent<Image>();
        hud.SetActive(true);

        Player = body.AddComponent<Player>();
        Player.headObj = Head;
        Player.inGameUI = InGame;
        Player.gameOverUI = GameOver;
        Player.victoryUI = Victory;
        Player.headBox = HeadBox;
        Player.mainCam = MainCam;
        Player.uiCam = UiCam;
        // The object disabled on death is the one that carries the Player component itself, so the
        // rest of the death timeline has to run while it is inactive.
        Player.disableObj = body;
        Player.voiceSounds = sounds;
        Player.damageArrow = arrow;
        // Run is not among the controls handed over, and the death test relies on it staying held.
        Player.resetInputs = new Player.ResetInputs
        {
            movJoy = Kit.MoveJoystick, lookPad = Kit.LookPad, shoot = Kit.Shoot, reload = Kit.Reload,
        };
        setup?.Invoke(Player);
        body.SetActive(true);
        // This frame means that Now is already past zero when the constructor returns, so tests
        // measure from a stored start time.
        world.Step(Dt);
    }

    /// <summary>Frame length of the rig's runs: exact in binary, so delays land on frames.</summary>
    public const double Dt = 0.0625;

    public TestWorld World { get; }
    public VoiceRecorder Voices { get; }
    public ControlsKit Kit { get; }
    public Player Player { get; }
    public SceneObject Head { get; }
    public SceneObject MainCam { get; }
    public SceneObject UiCam { get; }
    public SceneObject HeadBox { get; }
    public SceneObject InGame { get; }
    public SceneObject GameOver { get; }
    public SceneObject Victory { get; }
    public SceneObject BtnRessurection { get; }
    public SceneObject BtnMainMenu { get; }
    public SceneObject WatchVideo { get; }
    public Text WinningText { get; }

    public float Now => World.Runtime.Time.Now;

    public float Hp => Player.Heals!.hp;

    /// <summary>Runs until <paramref name="seconds"/> after <paramref name="from"/>.</summary>
    public void RunUntil(float from, float seconds)
    {
        while (Now < from + seconds - 1e-4f) World.Step(Dt);
    }

    /// <summary>
    /// A bare object with only a position, passed to TakeDamage as the place a hit came from.
    /// </summary>
    public Transform Damager(string name, Vector3 at)
    {
        var o = World.Create(name);
        o.Transform.Position = at;
        return o.Transform;
    }
}
