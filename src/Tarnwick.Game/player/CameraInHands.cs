namespace Tarnwick.Game;

/// <summary>Trail cameras in the hands; a class of its own so that the inventory can tell the kinds apart.</summary>
public class CameraInHands : DeviceInstaller
{
}
