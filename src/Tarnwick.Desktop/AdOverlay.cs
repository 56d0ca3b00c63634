using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// The local provider's video over the game. It shows while the video plays and, once the
/// video has run to its end, stays with a close button until the player dismisses it. While
/// it shows, the game gets no input. Escape (the pause key) during the video closes it early,
/// which the provider reports as closed without a reward. The game's clock stands meanwhile
/// (the video runs on real time), as when a phone hands the screen over to an advert.
/// </summary>
public sealed class AdOverlay(LocalAdProvider provider, Time clock)
{
    public enum Phase { Hidden, Playing, Ended }

    public LocalAdProvider Provider { get; } = provider;

    private Phase current = Phase.Hidden;
    private float heldTimeScale = 1f;

    public Phase Current
    {
        get => current;
        private set
        {
            if ((value != Phase.Hidden) != (current != Phase.Hidden))
            {
                if (value != Phase.Hidden)
                {
                    heldTimeScale = clock.TimeScale;
                    clock.TimeScale = 0f;
                }
                else clock.TimeScale = heldTimeScale;
            }
            current = value;
        }
    }

    public bool Visible => Current != Phase.Hidden;

    public bool BlocksGameInput => Visible;

    /// <summary>0..1 through the video; full once it has ended.</summary>
    public float Progress => Current == Phase.Ended ? 1f : Provider.Progress;

    /// <summary>Follows the provider; once a frame, after the step (a video is started and ended inside the step).</summary>
    public void Update()
    {
        if (Provider.IsPlaying) Current = Phase.Playing;
        else if (Current == Phase.Playing) Current = Phase.Ended;
    }

    /// <summary>The pause key: ends a playing video early, or dismisses an ended one.</summary>
    public void Escape()
    {
        if (Current == Phase.Playing) Provider.Close();
        Current = Phase.Hidden;
    }

    /// <summary>A click on the picture while it plays.</summary>
    public void ClickVideo()
    {
        if (Current == Phase.Playing) Provider.Click();
    }

    /// <summary>The close button, offered once the video has ended.</summary>
    public void Dismiss()
    {
        if (Current == Phase.Ended) Current = Phase.Hidden;
    }
}
