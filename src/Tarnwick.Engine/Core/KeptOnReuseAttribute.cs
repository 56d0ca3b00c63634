namespace Tarnwick.Engine;

/// <summary>
/// A private cache that a recycled copy keeps from its earlier life instead of starting from its
/// initial value (see <see cref="SceneObject.ReuseCopies"/>); its owner must treat it as a cache only.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute;
