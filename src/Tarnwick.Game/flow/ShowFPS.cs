using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Writes the frames counted over the last second into a UI text.</summary>
public class ShowFPS : Component
{
    public Text? text;
    private int frames;
    private float lastSecBegin;

    protected override void Start() => lastSecBegin = Time.Now;

    protected override void Update()
    {
        var now = Time.Now;
        if (now >= lastSecBegin + 1f)
        {
            // The closing frame is not counted, so the figure is one under the frames seen.
            if (text.Exists()) text.text = "fps: " + frames.ToString(CultureInfo.InvariantCulture);
            frames = 0;
            lastSecBegin = now;
        }
        else
        {
            frames++;
        }
    }
}
