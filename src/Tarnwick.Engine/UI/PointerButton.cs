/*
 * Button and Slider respond to Primary and ignore the other two.
 */
namespace Tarnwick.Engine;

public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}
