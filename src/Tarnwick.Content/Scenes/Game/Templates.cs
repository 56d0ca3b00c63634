using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>The placeable devices' templates, under the inactive "Templates" root.</summary>
internal sealed record Templates(TrapInstance Trap, CamInstance Camera, MeatInstance Bait);
