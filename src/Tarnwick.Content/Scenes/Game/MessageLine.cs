using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// Makes the message line's "Show" animation visible: the text and its dark plate fade in,
/// stay, and fade out over the shown clip (2.5 s), and are invisible while the animator is idle.
/// A new message restarts the clip on the same line, so it replaces the old one.
/// </summary>
public sealed class MessageLine : Component
{
    public const string ShownState = "Shown";
    private const float FadeIn = 0.08f;
    private const float FadeOut = 0.25f;

    public Animator? anim;
    public Text? text;
    public Image? plate;
    public float plateAlpha = 0.6f;

    /// <summary>0..1, how visible the line is now.</summary>
    public float Visibility { get; private set; }

    protected override void LateUpdate()
    {
        var info = anim.Exists() ? anim.GetCurrentStateInfo() : default;
        Visibility = info.IsName(ShownState) && text.Exists() && text.text.Length > 0 ? Envelope(info.NormalizedTime) : 0f;
        if (text.Exists()) text.SetAlpha(Visibility);
        if (plate.Exists())
        {
            plate.SetAlpha(plateAlpha * Visibility);
            plate.Enabled = Visibility > 0f;
        }
    }

    /// <summary>Fade in over the first part of the clip, out over the last part.</summary>
    private static float Envelope(float t)
    {
        if (t >= 1f) return 0f;
        var a = Math.Min(1f, t / FadeIn);
        var b = Math.Min(1f, (1f - t) / FadeOut);
        return Math.Clamp(Math.Min(a, b), 0f, 1f);
    }
}
