using System.Diagnostics.CodeAnalysis;

namespace Tarnwick.Engine;

/// <summary>Base of everything that can be destroyed: scene objects, their transforms and components.</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyRequested;

    /// <summary>True once the destruction has been carried out (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>True from the call to Destroy until the object is gone.</summary>
    public bool IsBeingDestroyed => destroyRequested || destroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects. Used instead of comparing with null.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.destroyed;
}

/// <summary>Fields marked so are copied when an object is copied from a template, like public fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>Fields marked so are never copied from a template; the copy keeps its initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
