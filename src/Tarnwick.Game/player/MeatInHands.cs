namespace Tarnwick.Game;

/// <summary>Meat baits in the hands; a class of its own so that the inventory can tell the kinds apart.</summary>
public class MeatInHands : DeviceInstaller
{
}
