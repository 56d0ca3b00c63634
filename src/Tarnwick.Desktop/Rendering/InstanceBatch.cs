using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Rendering;

/// <summary>The transforms (already in Raylib layout) of one mesh and material seen this view.</summary>
internal sealed class InstanceBatch(Mesh mesh, Material material)
{
    public readonly Mesh Mesh = mesh;
    public readonly Material Material = material;
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public float[] Distances = new float[16];
    public int Count;
    public float NearestDistance;

    public void Add(in Matrix4x4 m, float distance)
    {
        if (Count == Transforms.Length)
        {
            Array.Resize(ref Transforms, Count * 2);
            Array.Resize(ref Distances, Count * 2);
        }
        Distances[Count] = distance;
        Transforms[Count++] = m;
        if (distance < NearestDistance) NearestDistance = distance;
    }

    /// <summary>Nearest first, so the depth test spares the shading of what is hidden behind.</summary>
    public void SortNearestFirst() => Array.Sort(Distances, Transforms, 0, Count);
}
