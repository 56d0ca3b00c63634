using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>The pieces the monster rigs build alike: the player's body, the sound groups, a bait and the wait for a state.</summary>
public static class MonsterRigParts
{
    /// <summary>The player's body at <paramref name="playerAt"/>: 100 hp, a capsule with a hit box, and a victory screen.</summary>
    public static Player AddPlayer(TestWorld world, Vector3 playerAt, out CreatureHitBox hitBox, out SceneObject victory)
    {
        var body = world.CreateInactive("Player");
        body.Transform.Position = playerAt;
        body.AddComponent<Heals>().hp = 100f;
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 1, 0);
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        hitBox = body.AddComponent<CreatureHitBox>();
        victory = world.CreateInactive("VictoryUI");
        var player = body.AddComponent<Player>();
        player.victoryUI = victory;
        body.SetActive(true);
        return player;
    }

    /// <summary>A source and the sound groups on it, each playing one clip named after its group.</summary>
    public static PlaySound AddSoundGroups(SceneObject o, string[] groups)
    {
        var source = o.AddComponent<AudioSource>();
        var sounds = o.AddComponent<PlaySound>();
        sounds.source = source;
        sounds.randSounds = groups.Select(n =>
            new PlaySound.RandClipInfo { name = n, clips = [new AudioClip(n, new float[4410], 44100)] }).ToArray();
        return sounds;
    }

    /// <summary>Steps until <paramref name="current"/> reads <paramref name="state"/>, at most <paramref name="seconds"/>.</summary>
    public static bool RunUntilState(TestWorld world, Func<string> current, string state, double seconds, double dt)
    {
        var end = world.Runtime.Time.Now + seconds;
        while (world.Runtime.Time.Now < end)
        {
            if (current() == state) return true;
            world.Step(dt);
        }
        return current() == state;
    }

    public static MeatInstance AddMeat(TestWorld world, Vector3 at)
    {
        var o = world.Create("meat");
        o.Transform.Position = at;
        return o.AddComponent<MeatInstance>();
    }

    /// <summary>A placed leg trap at <paramref name="at"/>: a 1 m trigger box with its trap instance.</summary>
    public static TrapInstance AddLegTrap(TestWorld world, Vector3 at)
    {
        var trap = world.CreateInactive("trap");
        trap.Transform.Position = at;
        var box = trap.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 1);
        box.IsTrigger = true;
        var instance = trap.AddComponent<TrapInstance>();
        trap.SetActive(true);
        return instance;
    }
}
