/*
 * Three camera looks; a field left unset holds Normal, value zero.
 */
namespace Tarnwick.Engine;

public enum CameraLook
{
    Normal,
    NightVisionGreen,
    NightVisionGrey,
}
