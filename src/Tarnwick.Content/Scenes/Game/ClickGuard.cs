using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Keeps a button deaf for a moment each time it appears, so a click or key meant for the hunt
/// (a shot, a step) does not press it. Real time: the screen it guards may stand in a paused game.
/// </summary>
public sealed class ClickGuard : Component
{
    public float seconds = 0.8f;
    public Button? button;
    private float shown;

    /// <summary>The guard holds the button now.</summary>
    public bool Holding { get; private set; }

    protected override void OnEnable()
    {
        shown = 0f;
        Holding = true;
        if (button.Exists()) button.interactable = false;
    }

    protected override void Update()
    {
        if (!Holding) return;
        shown += Time.UnscaledDeltaTime;
        if (shown < seconds) return;
        Holding = false;
        if (button.Exists()) button.interactable = true;
    }

    protected override void OnDisable()
    {
        if (!Holding) return;
        Holding = false;
        if (button.Exists()) button.interactable = true;
    }
}
