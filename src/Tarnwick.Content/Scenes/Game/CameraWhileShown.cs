using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Draws a screen's camera only while the screen is open: the map's view of the whole forest costs a frame's worth of drawing.</summary>
public sealed class CameraWhileShown : Component
{
    public Camera? cam;

    protected override void OnEnable()
    {
        if (cam.Exists()) cam.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (cam.Exists()) cam.Enabled = false;
    }
}
