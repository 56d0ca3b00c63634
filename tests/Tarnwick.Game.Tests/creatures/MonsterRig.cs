using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// What the Bigfoot and Rake rigs share: the voice recorder, the first-play preference, the test
/// map, the player with its hit box and victory screen, and the ways to read and steer the monster.
/// The derived rig adds its monster (<see cref="Monster"/>) and then steps once.
/// </summary>
public abstract class MonsterRig<T> where T : Monster
{
    private T? monster;

    protected MonsterRig(TestWorld world, Vector3 playerAt, bool bake, int watchBF, IReadOnlyList<Vector3>? travelPoints)
    {
        World = world;
        Voices = new VoiceRecorder(world.Runtime);
        Prefs.SetInt(Tarnwick.Game.Monster.WatchBFKey, watchBF);
        Map = new TestMap(world, travelPoints, bake);
        Player = MonsterRigParts.AddPlayer(world, playerAt, out var hitBox, out var victory);
        PlayerHitBox = hitBox;
        Victory = victory;
    }

    public TestWorld World { get; }
    public VoiceRecorder Voices { get; }
    public TestMap Map { get; }
    public Player Player { get; }
    public CreatureHitBox PlayerHitBox { get; }
    public SceneObject Victory { get; }

    public T Monster
    {
        get => monster ?? throw new InvalidOperationException("The rig has no monster yet.");
        protected set => monster = value;
    }

    public string State => Monster.CurrentStateId;

    public float Now => World.Runtime.Time.Now;

    public int Plays(string group) => Voices.TimesOf(group).Length;

    public void Switch(string id) => Monster.ForceState(id);

    public void PlacePlayer(Vector3 at) => Player.Transform.Position = at;

    public void Step(double dt = 1.0 / 60.0) => World.Step(dt);

    /// <summary>Steps until the monster is in <paramref name="state"/>, at most <paramref name="seconds"/>.</summary>
    public bool RunUntilState(string state, double seconds, double dt = 1.0 / 60.0) =>
        MonsterRigParts.RunUntilState(World, () => State, state, seconds, dt);

    public MeatInstance AddMeat(Vector3 at) => MonsterRigParts.AddMeat(World, at);
}
