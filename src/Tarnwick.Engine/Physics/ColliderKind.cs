/*
 * Tells shape code which of a collider's world-space measures to read.
 */
namespace Tarnwick.Engine;

internal enum ColliderKind
{
    Box,
    Sphere,
    Capsule,
    Terrain,
}
