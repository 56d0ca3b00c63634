using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Gives a camera its own drawing distance for chosen render layers, once at start.</summary>
public class LayerCullDistances : Component
{
    /// <summary>A render layer's name and the distance beyond which it is not drawn.</summary>
    [Serializable]
    public class Dist
    {
        public string name = "";
        public float distance;
    }

    public Dist[] layerDistances = [];

    protected override void Start()
    {
        var cam = GetComponent<Camera>() ?? Camera.MainIn(Runtime);
        if (cam == null)
        {
            Log.Warning(Name + " has no camera to set cull distances on");
            return;
        }
        SetDistances(cam);
    }

    private void SetDistances(Camera cam)
    {
        // 0 leaves a layer at the camera's far clip.
        var table = new float[32];
        foreach (var d in layerDistances)
        {
            if (d == null) continue;
            var layer = LayerMask.NameToLayer(d.name);
            if (layer < 0)
            {
                Log.Warning("Cull distance for unknown layer '" + d.name + "' is skipped");
                continue;
            }
            table[layer] = d.distance;
        }
        cam.LayerCullDistances = table;
    }
}
