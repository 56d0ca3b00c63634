namespace Tarnwick.Game.Tests;

/// <summary>A creature that counts the flares' scares, as the monsters would react to them.</summary>
public sealed class ScareCountingCreature : Creature
{
    public int scares;

    public override void ScareByRocket() => scares++;
}
