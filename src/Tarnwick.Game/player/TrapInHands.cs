namespace Tarnwick.Game;

/// <summary>Leg traps in the hands; a class of its own so that the inventory can tell the kinds apart.</summary>
public class TrapInHands : DeviceInstaller
{
}
