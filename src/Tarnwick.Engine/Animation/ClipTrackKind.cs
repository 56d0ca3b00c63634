/*
 * Names what kind of value a track's keys hold.
 */
namespace Tarnwick.Engine;

internal enum ClipTrackKind
{
    Position,
    Rotation,
    Scale,
    Float,
}
