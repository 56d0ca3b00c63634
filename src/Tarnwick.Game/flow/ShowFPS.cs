using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Writes the frames counted over the last second into a UI text.</summary>
public class ShowFPS : Component
{
    public Text? text;
    private int frames;
    private float lastSecBegin;
    private int shown = -1;
    private string? shownText;

    protected override void Start() => lastSecBegin = Time.Now;

    protected override void Update()
    {
        var now = Time.Now;
        if (now >= lastSecBegin + 1f)
        {
            // The closing frame is not counted, so the figure is one under the frames seen.
            // The same figure again keeps its text (no new string each second).
            if (text.Exists())
            {
                if (frames != shown || !ReferenceEquals(text.text, shownText))
                    shownText = "fps: " + frames.ToString(CultureInfo.InvariantCulture);
                text.text = shownText;
                shown = frames;
            }
            frames = 0;
            lastSecBegin = now;
        }
        else
        {
            frames++;
        }
    }
}
