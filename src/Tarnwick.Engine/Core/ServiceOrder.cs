namespace Tarnwick.Engine;

/// <summary>
/// Where each service runs inside a stage of the frame (lower first), whatever order they were
/// first asked for in. The gaps leave room for a new service between two others. The order is the
/// one the program has always had: it creates downloads, sound, controls, UI and ads before it
/// loads a scene, and the scene brings physics, navigation and the animators.
/// </summary>
public static class ServiceOrder
{
    /// <summary>The physics step and its trigger events (fixed step only).</summary>
    public const int Physics = 100;

    /// <summary>Downloads are polled (pre-draw).</summary>
    public const int Net = 200;

    /// <summary>Sound voices follow their sources (pre-draw; stops the scene's sounds on unload).</summary>
    public const int Audio = 300;

    /// <summary>The controls kit forgets this frame's presses (pre-draw; lets go on unload).</summary>
    public const int Controls = 400;

    /// <summary>UI pointer events are routed (after-update).</summary>
    public const int UI = 500;

    /// <summary>The rewarded-video provider is polled and its events delivered (after-update).</summary>
    public const int Ads = 600;

    /// <summary>Navigation agents move (after-update).</summary>
    public const int Navigation = 700;

    /// <summary>Animators advance, their events and state notifications fire (animator stage).</summary>
    public const int Animation = 800;
}
