using System.Diagnostics.CodeAnalysis;

namespace Tarnwick.Engine;

/// <summary>Fields marked so are never copied from a template; the copy keeps its initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
