using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// A Bigfoot stalking a player on the test clearing. Without a baked mesh the agents stand still,
/// so a test places both bodies where its case needs them; with one, the Bigfoot walks for real.
/// Its far sounds and its growl play on two sources; every clip is named after its group, and
/// the growl clip is "nearGnarling", so the voice recorder tells them apart. One paw sits on a
/// child of the Bigfoot, as a trigger a test can move into the player's body.
/// </summary>
public sealed class BigfootRig : MonsterRig<MonsterBigFoot>
{
    public static readonly string[] SoundGroups = ["farScream", "trollScream", "painScream"];

    public BigfootRig(TestWorld world, Vector3 bigfootAt, Vector3 playerAt, bool bake = false, int watchBF = 1,
        IReadOnlyList<Vector3>? travelPoints = null, Action<MonsterBigFoot>? setup = null)
        : base(world, playerAt, bake, watchBF, travelPoints)
    {
        Monster = Map.AddCreature<MonsterBigFoot>("Bigfoot", bigfootAt, setup: b =>
        {
            b.target = Player.Transform;
            b.anim!.controller!.AddBool("ToAttack");
            b.Object.AddComponent<AgentAnimDriver>().anim = b.anim;
            b.monsterFarSounds = MonsterRigParts.AddSoundGroups(b.Object, SoundGroups);
            b.voiceSource = b.Object.AddComponent<AudioSource>();
            b.nearGnarling = new AudioClip("nearGnarling", new float[4410], 44100);

            var pawObj = world.CreateInactive("paw", b.Object);
            pawObj.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
            var trigger = pawObj.AddComponent<SphereCollider>();
            trigger.radius = 0.2f;
            trigger.IsTrigger = true;
            Paw = pawObj.AddComponent<MonsterPaw>();
            pawObj.SetActive(true);
            setup?.Invoke(b);
        });
        Bigfoot.Transform.Position = bigfootAt;
        world.Step();
    }

    public MonsterBigFoot Bigfoot => Monster;
    public MonsterPaw Paw { get; private set; } = null!;

    public string AttackState => Bigfoot.AttackStateId is "" ? "null" : Bigfoot.AttackStateId;

    public void PlaceBigfoot(Vector3 at) => Bigfoot.Transform.Position = at;
}
