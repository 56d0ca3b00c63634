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
