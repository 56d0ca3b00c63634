using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// The on-screen controls of the player, one set per runtime: the move stick, the look pad and the
/// shoot, run and reload buttons. The program (keyboard, mouse, gamepad) and the tests feed the
/// same kit before each step; what happened "in this frame" is cleared after LateUpdate.
/// </summary>
public sealed class ControlsKit : RuntimeSystem
{
    public override int Order => ServiceOrder.Controls;

    public MoveJoystick MoveJoystick { get; } = new();
    public LookPad LookPad { get; } = new();
    public ControlButton Shoot { get; } = new("Shoot");
    public ControlButton Run { get; } = new("Run");
    public ControlButton Reload { get; } = new("Reload");

    /// <summary>The move input (length at most 1).</summary>
    public Vector2 MoveInput => MoveJoystick.Value;

    /// <summary>The look input of this frame.</summary>
    public Vector2 LookInput => LookPad.Delta;

    public bool ShootHeld => Shoot.IsHeld;

    public bool RunHeld => Run.IsHeld;

    public bool ReloadReleasedThisFrame => Reload.ReleasedThisFrame;

    /// <summary>Lets go of everything, in the order stick, pad, shoot, run, reload.</summary>
    public void ReleaseAll()
    {
        MoveJoystick.Release();
        LookPad.Release();
        Shoot.Release();
        Run.Release();
        Reload.Release();
    }

    /// <summary>A new scene starts untouched; a finger still down must lift first.</summary>
    protected internal override void SceneUnloading(Scene scene) => ReleaseAll();

    protected internal override void PreDraw(float dt)
    {
        LookPad.EndFrame();
        Shoot.EndFrame();
        Run.EndFrame();
        Reload.EndFrame();
    }
}
