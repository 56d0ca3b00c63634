using System.Numerics;

namespace Tarnwick.Content;

/// <summary>What a creature is doing at one moment: for logs, replays and comparisons.</summary>
/// <param name="Kind">The creature's class name ("Player", "MonsterRake", "MonsterBigFoot", "Deer", "WildBoar").</param>
public readonly record struct CreatureReading(string Name, string Kind, Vector3 Position, float Health, string StateId, bool Alive);
