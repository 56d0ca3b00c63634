using System.Numerics;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The camera's view volume in world space for culling: four side planes through the eye and a
/// far distance. Tests are conservative (bounding spheres), so nothing in view is dropped.
/// </summary>
public struct ViewCone
{
    private Vector3 eye;
    private Vector3 forward;
    private Vector4 left, right, top, bottom;

    public Vector3 Eye => eye;
    public Vector3 Forward => forward;

    /// <summary>Cone of a camera at <paramref name="position"/> looking along <paramref name="forward"/>.</summary>
    public static ViewCone Create(Vector3 position, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var halfV = verticalFovDegrees * 0.5f * MathF.PI / 180f;
        var tanV = MathF.Tan(halfV);
        var tanH = tanV * aspect;
        // Inward normals of the side planes.
        var nl = Vector3.Normalize(r + f * tanH);
        var nr = Vector3.Normalize(-r + f * tanH);
        var nb = Vector3.Normalize(u + f * tanV);
        var nt = Vector3.Normalize(-u + f * tanV);
        return new ViewCone
        {
            eye = position,
            forward = f,
            left = Plane(nl, position),
            right = Plane(nr, position),
            top = Plane(nt, position),
            bottom = Plane(nb, position),
        };
    }

    private static Vector4 Plane(Vector3 n, Vector3 p) => new(n, -Vector3.Dot(n, p));

    private static float Distance(in Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    /// <summary>True when a sphere may be seen within <paramref name="maxDistance"/> of the eye.</summary>
    public readonly bool SphereVisible(Vector3 centre, float radius, float maxDistance)
    {
        var d = Vector3.Distance(centre, eye);
        if (d - radius > maxDistance) return false;
        if (d <= radius) return true;
        return Distance(left, centre) >= -radius && Distance(right, centre) >= -radius &&
               Distance(top, centre) >= -radius && Distance(bottom, centre) >= -radius;
    }
}
