namespace Tarnwick.Engine;

/// <summary>A light at its object's pose; spots and directionals shine along its forward.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    /// <summary>Distance at which a spot or point light has faded out.</summary>
    public float range = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float spotAngle = 30f;
}
