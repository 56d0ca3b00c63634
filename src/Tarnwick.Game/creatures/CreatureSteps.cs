using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A creature's movement made audible: a step each time it has covered a stride (so the rate
/// follows its speed), now and then a twig breaking, and for animals a call now and then and
/// when they take flight. Only within <see cref="hearingRange"/> of the listener. It reads what
/// the creature already does and changes nothing of it; it draws from a generator of its own,
/// so the game's shared random sequence stays as it was.
/// </summary>
public class CreatureSteps : Component
{
    /// <summary>Plays the steps and calls as one-shots at the creature.</summary>
    public AudioSource? source;
    public AudioClip?[] steps = [];
    public AudioClip?[] twigs = [];
    /// <summary>An animal's calls; empty for a creature that only walks.</summary>
    public AudioClip?[] calls = [];
    /// <summary>Metres per step at a walk, and at full run (strides lengthen with speed).</summary>
    public float walkStride = 1.5f;
    public float runStride = 3.5f;
    public float runSpeed = 10f;
    public float hearingRange = 30f;
    public float twigChance = 0.2f;
    public float stepVolume = 1f;
    public float callMinDelay = 15f;
    public float callMaxDelay = 40f;
    public float callRange = 80f;
    /// <summary>Cue names for the captions.</summary>
    public string stepCue = "steps";
    public string callCue = "animalCall";

    private Creature? creature;
    private JumpAgent? jumper;
    private Vector3 last;
    private bool hasLast;
    private float travelled;
    private double nextCall;
    private bool wasFleeing;
    private OwnRandom random;

    protected override void Start()
    {
        creature = GetComponent<Creature>();
        jumper = GetComponent<JumpAgent>();
        var p = Transform.Position;
        random = new OwnRandom(2166136261u ^ (uint)(p.X * 73856093f) ^ (uint)(p.Z * 19349663f));
        nextCall = Runtime.Time.Now + Range(callMinDelay, callMaxDelay);
    }

    private float Range(float a, float b) => random.Range(a, b);

    private AudioClip? Pick(AudioClip?[] clips) => clips.Length == 0 ? null : clips[random.Index(clips.Length)];

    protected override void Update()
    {
        var p = Transform.Position;
        var dt = Runtime.Time.DeltaTime;
        if (!hasLast || dt <= 0f) { last = p; hasLast = true; return; }
        var step = new Vector2(p.X - last.X, p.Z - last.Z).Length();
        last = p;
        if (!source.Exists() || !source.IsActiveAndEnabled || creature == null || !creature.IsAlive()) return;
        var ears = Runtime.GetSystem<AudioSystem>().Listener?.Transform;
        // A warp is not a walk; a leap from tree to tree touches no ground.
        if (step > 5f || (jumper.Exists() && jumper.Enabled)) { travelled = 0f; return; }
        var speed = step / dt;
        travelled += step;
        var stride = walkStride + (runStride - walkStride) * Math.Clamp((speed - 2f) / Math.Max(0.1f, runSpeed - 2f), 0f, 1f);
        var near = ears != null && Vector3.DistanceSquared(ears.Position, p) < hearingRange * hearingRange;
        if (travelled >= stride)
        {
            travelled -= stride;
            if (travelled > stride) travelled = 0f;
            if (near) Step(speed);
        }
        Calls(ears, p);
    }

    private void Step(float speed)
    {
        var clip = Pick(steps);
        if (clip == null) return;
        source!.PlayOneShot(clip, stepVolume * Math.Clamp(0.55f + speed / 12f, 0.55f, 1f));
        if (random.Next() < twigChance && Pick(twigs) is { } twig) source.PlayOneShot(twig, stepVolume * 0.8f);
        Runtime.GetSystem<AudioSystem>().Cue(stepCue, source);
    }

    private void Calls(Transform? ears, Vector3 p)
    {
        if (calls.Length == 0) return;
        var fleeing = creature!.CurrentStateId == "runAwayFromTarget";
        var now = Runtime.Time.Now;
        var due = now >= nextCall || (fleeing && !wasFleeing);
        wasFleeing = fleeing;
        if (!due) return;
        nextCall = now + Range(callMinDelay, callMaxDelay);
        if (ears == null || Vector3.DistanceSquared(ears.Position, p) >= callRange * callRange) return;
        if (Pick(calls) is not { } clip) return;
        source!.PlayOneShot(clip, 1f);
        Runtime.GetSystem<AudioSystem>().Cue(callCue, source);
    }
}
