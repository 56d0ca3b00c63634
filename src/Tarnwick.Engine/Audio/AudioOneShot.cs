namespace Tarnwick.Engine;

/// <summary>A clip played over a source until it has run out on the game clock.</summary>
internal sealed class AudioOneShot
{
    public int id;
    public AudioSource source = null!;
    public AudioClip clip = null!;
    public float volumeScale;
    public double end;
}
