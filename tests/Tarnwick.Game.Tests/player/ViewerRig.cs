using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// The handheld viewer as a scene would build it: the player's camera, the in-game screen, the
/// viewer screen with its black cover and numbered buttons (each with an indicator), and trail
/// cameras placed 100 m apart so that a creature stands in front of one camera only.
/// </summary>
public sealed class ViewerRig
{
    public const double Dt = 0.0625;
    private readonly TestWorld world;

    public ViewerRig(TestWorld world, int buttons = 4)
    {
        this.world = world;
        Kit = world.Runtime.GetSystem<ControlsKit>();
        PlayerCam = world.Create("PlayerCam").AddComponent<Camera>();
        InGame = world.Create("InGameUI");

        Screen = world.CreateInactive("CamView");
        Black = world.CreateInactive("BlackScreen", Screen);
        var text = world.Create("txt", Black).AddComponent<Text>();
        Buttons = new SceneObject[buttons];
        for (var i = 0; i < buttons; i++)
        {
            Buttons[i] = world.Create("cam" + i, Screen);
            Buttons[i].AddComponent<Image>();
            Buttons[i].AddComponent<Button>();
            Buttons[i].AddComponent<CamDetectIndicator>();
        }
        View = Screen.AddComponent<CamView>();
        View.inGameUi = InGame;
        View.playerCam = PlayerCam;
        View.camButtons = Buttons;
        View.blackScreen = Black;
        View.blackScreenText = text;
        View.lookPad = Kit.LookPad;
    }

    public ControlsKit Kit { get; }
    public Camera PlayerCam { get; }
    public SceneObject InGame { get; }
    public SceneObject Screen { get; }
    public SceneObject Black { get; }
    public SceneObject[] Buttons { get; }
    public CamView View { get; }
    public List<CamInstance> Cams { get; } = new();

    public string CoverText => View.blackScreenText!.text;

    /// <summary>A trail camera looking north, its lens disabled as the device template keeps it.</summary>
    public CamInstance AddCam(bool withLens = true)
    {
        var n = Cams.Count;
        var o = world.CreateInactive("trailCam" + n);
        o.Transform.Position = new Vector3(100f * n, 1f, 0f);
        var eyes = o.AddComponent<CreatureEyes>();
        eyes.layers = LayerMask.GetMask("Shootable");
        var turn = world.Create("turn", o);
        var cam = o.AddComponent<CamInstance>();
        cam.camTransform = turn.Transform;
        if (withLens)
        {
            cam.cam = world.Create("lens", turn).AddComponent<Camera>();
            cam.cam.Enabled = false;
        }
        o.SetActive(true);
        Cams.Add(cam);
        return cam;
    }

    /// <summary>A visible creature 6 m in front of camera <paramref name="camNum"/>.</summary>
    public CreatureVisible AddCreatureBefore(int camNum)
    {
        var o = world.CreateInactive("deer");
        o.Layer = LayerMask.NameToLayer("Shootable");
        o.Transform.Position = new Vector3(100f * camNum, 1f, 6f);
        o.AddComponent<SphereCollider>().radius = 0.5f;
        var vis = o.AddComponent<CreatureVisible>();
        o.SetActive(true);
        return vis;
    }

    public CamDetectIndicator Indicator(int button) => Buttons[button].GetComponent<CamDetectIndicator>()!;

    /// <summary>Runs whole frames and records every trail camera whose lens rendered in any of them.</summary>
    public void Run(double seconds, ISet<int>? enabledSeen = null)
    {
        var frames = (int)Math.Round(seconds / Dt);
        for (var f = 0; f < frames; f++)
        {
            world.Step(Dt);
            if (enabledSeen == null) continue;
            for (var i = 0; i < Cams.Count; i++)
                if (Cams[i].cam is { Enabled: true }) enabledSeen.Add(i);
        }
    }
}
