namespace Tarnwick.Engine;

/// <summary>
/// The ground: a <see cref="HeightField"/>, which is in world coordinates already (the object's
/// transform does not move it). Rays, sweeps and contacts are worked out on its grid directly.
/// Call <see cref="HeightField.RecalculateRange"/> after editing heights.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public HeightField? heightField;

    private HeightField? builtField;
    private int builtVersion;

    internal override bool FieldsChanged() =>
        !ReferenceEquals(builtField, heightField) || (heightField != null && heightField.Version != builtVersion);

    internal override void RefreshWorldShape()
    {
        builtField = heightField;
        builtVersion = heightField?.Version ?? 0;
        kind = ColliderKind.Terrain;
        worldRotation = System.Numerics.Quaternion.Identity;
        if (heightField == null)
        {
            shapeValid = false;
            worldBounds = default;
            return;
        }
        worldBounds = heightField.Bounds;
        worldCenter = worldBounds.center;
        shapeValid = true;
    }
}
