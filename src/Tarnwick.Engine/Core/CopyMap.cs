using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarnwick.Engine;

/// <summary>
/// Copies a template hierarchy. Public fields (and fields marked <see cref="SerializedAttribute"/>)
/// of each component are copied; references into the copied hierarchy point to the copies,
/// references elsewhere are kept. Lists and arrays are copied element by element, plain classes
/// marked [Serializable] and structs of our own are copied by value, everything else (meshes,
/// clips, delegates) is shared.
/// Non-public fields start from the component's own initial values.
/// </summary>
public sealed class CopyMap
{
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied hierarchy, else the original.</summary>
    public T Remap<T>(T original) where T : EngineObject =>
        map.TryGetValue(original, out var c) ? (T)c : original;

    public bool Contains(EngineObject original) => map.ContainsKey(original);

    internal static SceneObject CopyHierarchy(SceneObject template, Runtime runtime, Transform? parent, out CopyMap m)
    {
        m = new CopyMap();
        var root = m.CopyObjects(template, runtime, parent, isRoot: true);
        m.CopyComponents(template);
        return root;
    }

    /// <summary>
    /// Does the type work a first copy of <paramref name="template"/> would (the field lists, and
    /// for a recycling template the compiled resets of its components), touching no scene state:
    /// the first copy mid-play then costs what the later ones do.
    /// </summary>
    internal static void Prepare(SceneObject template, bool resets)
    {
        foreach (var c in template.Components)
        {
            if (c.destroyed) continue;
            FieldsOf(c.GetType());
            if (resets) ComponentReset.For(c.GetType());
        }
        foreach (var child in template.Transform.Children)
            if (!child.Object.destroyed) Prepare(child.Object, resets);
    }

    private SceneObject CopyObjects(SceneObject src, Runtime runtime, Transform? parent, bool isRoot)
    {
        var dst = new SceneObject(runtime, src.Name, parent)
        {
            Tag = src.Tag,
        };
        dst.SetLayerSilently(src.Layer);
        // The copy is built inactive so no callback runs before every field is in place.
        dst.SetActiveSelfInternal(isRoot ? false : src.ActiveSelf);
        var t = src.Transform;
        dst.Transform.SetLocalPoseInternal(t.LocalPosition, t.LocalRotation, t.LocalScale);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var copy = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            // Run the constructor so non-public fields get their initial values.
            var ctor = c.GetType().GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor != null) ctor.Invoke(copy, null);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
            if (!child.Object.destroyed) CopyObjects(child.Object, runtime, dst.Transform, isRoot: false);
        return dst;
    }

    private void CopyComponents(SceneObject src)
    {
        var dst = (SceneObject)map[src];
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var copy = (Component)map[c];
            foreach (var f in FieldsOf(c.GetType())) f.SetValue(copy, CopyValue(f.GetValue(c), 0));
            copy.SetEnabledInternal(c.Enabled);
            dst.AddComponentInstance(copy, runLifecycle: false);
        }
        foreach (var child in src.Transform.Children)
            if (!child.Object.destroyed) CopyComponents(child.Object);
        foreach (var c in src.Components)
            if (!c.destroyed) ((Component)map[c]).OnCopied(c, this);
    }

    private static FieldInfo[] FieldsOf(Type type) =>
        FieldCache.GetValue(type, static t =>
        {
            var list = new List<FieldInfo>();
            for (var ty = t; ty != null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
            {
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && !f.IsPublic) continue;
                    if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) list.Add(f);
                }
            }
            return list.ToArray();
        });

    private object? CopyValue(object? v, int depth)
    {
        if (v == null || depth > 16) return v;
        switch (v)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var c) ? c : eo;
            case string:
                return v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                if (et.IsPrimitive || et.IsEnum || et == typeof(Vector3) || et == typeof(Quaternion) || et == typeof(Vector2))
                    return arr.Clone();
                var res = Array.CreateInstance(et, arr.Length);
                for (var i = 0; i < arr.Length; i++) res.SetValue(CopyValue(arr.GetValue(i), depth + 1), i);
                return res;
            }
        }
        var type = v.GetType();
        if (type.IsValueType)
        {
            // A designer's struct may hold references (a target transform): copy it field by field.
            if (type.IsPrimitive || type.IsEnum || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return v;
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(boxed, CopyValue(f.GetValue(v), depth + 1));
            return boxed;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var res = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) res.Add(CopyValue(item, depth + 1));
            return res;
        }
#pragma warning disable SYSLIB0050 // the [Serializable] flag marks plain data classes to deep-copy
        if (type.IsSerializable && !typeof(Delegate).IsAssignableFrom(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            var res = RuntimeHelpers.GetUninitializedObject(type);
            for (var ty = type; ty != null && ty != typeof(object); ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(res, CopyValue(f.GetValue(v), depth + 1));
            return res;
        }
#pragma warning restore SYSLIB0050
        return v;
    }
}
