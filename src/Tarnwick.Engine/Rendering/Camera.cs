using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A view of the scene. Cameras without a target texture draw to the screen in depth
/// order; those with one render into it while something shows it.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 1000f;
    /// <summary>Larger depth draws later, on top.</summary>
    public float depth;
    public Color backgroundColor = Color.Black;
    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = -1;
    public RenderTexture? targetTexture;
    /// <summary>Looks for trail cameras: green night vision or grey.</summary>
    public CameraLook look = CameraLook.Normal;
    /// <summary>Corner stamp drawn over the image of a camera with a target texture.</summary>
    public string stamp = "";
    /// <summary>False: this camera sees past the scene's fog (a map looking down from high above).</summary>
    public bool fog = true;

    private float[] layerCullDistances = new float[32];

    /// <summary>Per-layer far distances (32 entries, 0 means the far clip); assigned as a whole array.</summary>
    public float[] LayerCullDistances
    {
        get => (float[])layerCullDistances.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 32) throw new ArgumentException("Cull distances need one entry per layer (32).", nameof(value));
            layerCullDistances = (float[])value.Clone();
        }
    }

    /// <summary>How far objects on a layer are drawn.</summary>
    public float CullDistanceForLayer(int layer)
    {
        if ((uint)layer >= 32u) return farClipPlane;
        var d = layerCullDistances[layer];
        return d > 0 ? MathF.Min(d, farClipPlane) : farClipPlane;
    }

    /// <summary>The main camera of the current runtime (<see cref="Runtime.Ambient"/>); see <see cref="MainIn"/>.</summary>
    public static Camera? Main => MainIn(Runtime.Ambient);

    /// <summary>The main camera of <paramref name="runtime"/>: the enabled, active screen camera with the highest depth.</summary>
    public static Camera? MainIn(Runtime runtime)
    {
        Camera? best = null;
        foreach (var c in runtime.FindObjectsOfType<Camera>())
            if (c.IsActiveAndEnabled && c.targetTexture == null && (best == null || c.depth > best.depth)) best = c;
        return best;
    }

    /// <summary>World-to-view matrix in the engine's left-handed axes (view looks down +z).</summary>
    public Matrix4x4 WorldToView
    {
        get
        {
            var t = Transform;
            var rot = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
            return Matrix4x4.CreateTranslation(-t.Position) * rot;
        }
    }

    /// <summary>Screen point (pixels, top-left origin) of a world point, with its view depth in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
    {
        var v = Vector3.Transform(world, WorldToView);
        var f = 1f / MathF.Tan(fieldOfView * 0.5f / Mathx.Rad2Deg);
        var aspect = screenWidth / screenHeight;
        var x = v.Z != 0 ? v.X * f / aspect / v.Z : 0;
        var y = v.Z != 0 ? v.Y * f / v.Z : 0;
        return new Vector3((x * 0.5f + 0.5f) * screenWidth, (0.5f - y * 0.5f) * screenHeight, v.Z);
    }
}
