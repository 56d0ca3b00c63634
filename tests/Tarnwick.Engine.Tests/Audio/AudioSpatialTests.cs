using System.Numerics;

namespace Tarnwick.Engine.Tests.Audio;

public sealed class AudioSpatialTests
{
    [Fact]
    public void DistanceAndSideShapeVolumeAndPan()
    {
        var clip = new AudioClip("growl", new float[10], 10);
        AudioVoice At(Vector3 p, float blend) => new(1, clip, 0.8f, 1f, false, p, blend, 2f, 20f, 0f);
        var cases = new (Vector3 at, float blend, float volume, float pan)[]
        {
            (new Vector3(0, 0, 1), 1f, 0.8f, 0f),     // inside the minimum distance, straight ahead
            (new Vector3(8, 0, 0), 1f, 0.2f, 1f),     // 8 m to the right: 2/8 of the volume
            (new Vector3(-100, 0, 0), 1f, 0.08f, -1f),// beyond the maximum distance it stays at 2/20
            (new Vector3(8, 0, 0), 0f, 0.8f, 0f),     // flat playback ignores the position
            (new Vector3(8, 0, 0), 0.5f, 0.5f, 0.5f),
        };
        foreach (var (at, blend, volume, pan) in cases)
        {
            var (v, p) = AudioSpatial.Evaluate(At(at, blend), Vector3.Zero, Quaternion.Identity);
            Assert.Equal(volume, v, 4);
            Assert.Equal(pan, p, 4);
        }
        // The listener turned to face east hears the east source straight ahead.
        var (_, ahead) = AudioSpatial.Evaluate(At(new Vector3(8, 0, 0), 1f), Vector3.Zero, QuaternionMath.Euler(0, 90, 0));
        Assert.Equal(0f, ahead, 4);
    }
}
