using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// One photo a trail camera took of a creature it saw: what the picture shows and its stamp.
/// <see cref="Score"/> ranks photos: lower is nearer and more centred. A value, so the hunt's
/// photos live in its list and taking one makes no object.
/// </summary>
public readonly record struct TrailPhoto
{
    /// <summary>The camera's number as the viewer shows it (1 for the first camera placed).</summary>
    public required int CameraNumber { get; init; }
    /// <summary>A name from <see cref="TrailPhotos.KindOf"/>: "Rake", "Bigfoot", "Deer", "Wild boar".</summary>
    public required string CreatureKind { get; init; }
    public required bool IsMonster { get; init; }
    /// <summary>Seconds since the hunt began.</summary>
    public required double HuntTime { get; init; }
    /// <summary>The creature's position.</summary>
    public required Vector3 Position { get; init; }
    /// <summary>The selected level's name ("NORMAL", "HARD", "HELL"), "" when none is known.</summary>
    public required string Level { get; init; }
    public required float Distance { get; init; }
    /// <summary>Degrees between the camera's view axis and the creature.</summary>
    public required float OffAxis { get; init; }
    public required float Score { get; init; }
    public required DateTime TakenUtc { get; init; }
    /// <summary>The camera that took it, for the renderer to draw its view; gone once the camera is taken back.</summary>
    public Camera? Camera { get; init; }

    /// <summary>The corner stamp: camera number, the hunt's clock, the level.</summary>
    public string Stamp => TrailPhotos.StampText(CameraNumber, HuntTime, Level);
}
