using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Calls of the night from somewhere in the trees around the listener (a distant owl): now and
/// then the source is moved to a random point at a distance and plays one of its clips. Draws
/// from a generator of its own, so the game's shared random sequence stays as it was.
/// </summary>
public class NightCalls : Component
{
    public AudioSource? source;
    public AudioClip?[] clips = [];
    public float minDelay = 20f;
    public float maxDelay = 55f;
    public float minDistance = 60f;
    public float maxDistance = 130f;
    /// <summary>Height above the listener: calls come from the crowns.</summary>
    public float height = 12f;
    public uint seed = 0x9E3779B9u;

    private float next;
    private OwnRandom random;

    protected override void Start()
    {
        random = new OwnRandom(seed);
        next = Time.Now + Range(minDelay * 0.3f, maxDelay * 0.5f);
    }

    private float Range(float a, float b) => random.Range(a, b);

    protected override void Update()
    {
        if (Time.Now < next || clips.Length == 0 || !source.Exists()) return;
        next = Time.Now + Range(minDelay, maxDelay);
        var ears = Runtime.GetSystem<AudioSystem>().Listener?.Transform;
        if (ears == null) return;
        var angle = Range(0f, MathF.Tau);
        var d = Range(minDistance, maxDistance);
        source.Transform.Position = ears.Position + new Vector3(MathF.Sin(angle) * d, height, MathF.Cos(angle) * d);
        var clip = clips[random.Index(clips.Length)];
        if (clip != null) source.PlayOneShot(clip, Range(0.6f, 1f));
    }
}
