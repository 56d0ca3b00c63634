using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>A creature that records its strike outcomes, as derived classes would react to them.</summary>
public class RecordingCreature : Creature
{
    public readonly List<string> strikes = new();

    public override void OnNotLethalStrike(float damage, Transform? damager)
    {
        base.OnNotLethalStrike(damage, damager);
        strikes.Add("hit " + damage + " by " + (damager?.Name ?? "nobody"));
    }

    public override void Die()
    {
        strikes.Add("die");
        base.Die();
    }

    public void Switch(string id) => ForceState(id);

    public string State => CurrentStateId is "" ? "null" : CurrentStateId;
}
