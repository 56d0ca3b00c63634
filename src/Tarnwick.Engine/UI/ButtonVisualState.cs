/*
 * Button.VisualState works this out afresh on each read, testing Disabled first.
 */
namespace Tarnwick.Engine;

public enum ButtonVisualState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}
