using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A creature that hunts the player: it starts at one of its spawn points and counts the blows its paws land.</summary>
public abstract class Monster : Creature
{
    /// <summary>Preference set once any monster has charged; until then the timed first-play events run.</summary>
    public const string WatchBFKey = "WatchBF";

    public List<Transform?> spawnPoints = new();

    /// <summary>One of the monster's paws has landed a blow.</summary>
    public abstract void StrikeSucces();

    public bool RunToTarget_AttackTarget() => TargetInRadius(minRangeForAttack);

    public bool AttackTarget_RunToTarget() => TargetFartherThan(maxRangeForAttack);

    /// <summary>Moves the monster to a random spawn point; an empty slot leaves it where the scene put it.</summary>
    public virtual void SelectSpawnPoint()
    {
        if (spawnPoints == null || spawnPoints.Count == 0) return;
        var point = spawnPoints[Runtime.Random.Range(0, spawnPoints.Count)];
        if (point.Exists()) Transform.Position = point.Position;
    }
}
