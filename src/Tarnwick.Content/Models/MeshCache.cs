using System.Collections.Concurrent;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Meshes built once per process and shared by every copy of a model (they are never changed after building).</summary>
public static class MeshCache
{
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Meshes = new(StringComparer.Ordinal);

    public static Mesh Get(string key, Func<MeshBuilder, string> build) =>
        Meshes.GetOrAdd(key, k => new Lazy<Mesh>(() =>
        {
            var b = new MeshBuilder();
            var name = build(b);
            return b.ToMesh(string.IsNullOrEmpty(name) ? k : name);
        })).Value;

    public static Mesh Get(string key, Action<MeshBuilder> build) => Get(key, b => { build(b); return key; });
}
