using System.Diagnostics.CodeAnalysis;

namespace Tarnwick.Engine;

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects. Used instead of comparing with null.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.destroyed;
}
