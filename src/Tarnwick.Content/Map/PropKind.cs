namespace Tarnwick.Content;

/// <summary>What a placed map object is.</summary>
public enum PropKind
{
    Pine,
    Fir,
    Birch,
    DeadTree,
    Rock,
    Log,
    Bush,
    Cabin,
    Campfire,
    Crate,
    Stump,
}
