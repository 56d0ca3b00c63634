/*
 * Picks one of a rectangle's two directions; Horizontal is the default value.
 */
namespace Tarnwick.Engine;

public enum RectAxis
{
    Horizontal,
    Vertical,
}
