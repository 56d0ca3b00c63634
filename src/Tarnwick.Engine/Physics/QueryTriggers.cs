namespace Tarnwick.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (off unless set).</summary>
    UseGlobal,
    Ignore,
    Collide,
}
