using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Shows an object's mini-map marker, which scenes keep switched off until play starts.</summary>
public class MiniMapMark : Component
{
    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null && !r.Enabled) r.Enabled = true;
        else Log.Debug("no renderer finded");
    }
}
