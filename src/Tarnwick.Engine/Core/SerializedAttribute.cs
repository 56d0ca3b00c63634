using System.Diagnostics.CodeAnalysis;

namespace Tarnwick.Engine;

/// <summary>Fields marked so are copied when an object is copied from a template, like public fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
