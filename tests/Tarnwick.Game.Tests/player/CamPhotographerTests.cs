/*
 * Tests automatic trail photos: a photographer component on a camera raises a photo when a
 * creature is in view, and the TrailPhotos system collects the hunt's photos and picks the best
 * monster picture. The constructor subscribes to the system's Taken event, so the photos list
 * holds what was raised, in order. Camera and CreatureBefore set the scene, and running the rig
 * lets time pass. The last test bypasses the cameras and feeds hand-made photos straight to the
 * system.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another.
/// </summary>
[Collection(RuntimeCollection.Name)]
public sealed class CamPhotographerTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly ViewerRig rig;
    private readonly List<TrailPhoto> photos = new();

    public CamPhotographerTests()
    {
        rig = new ViewerRig(world);
        world.Runtime.GetSystem<TrailPhotos>().Taken += photos.Add;
    }

    public void Dispose() => world.Dispose();

    private CamInstance Camera()
    {
        var cam = rig.AddCam();
        cam.Object.AddComponent<CamPhotographer>();
        return cam;
    }

    /// <summary>
    /// Takes the zero-based camera index and adds a RecordingCreature to the creature that the rig
    /// put there. Photos report that component's type as the kind, not the object name set here.
    /// </summary>
    private Creature CreatureBefore(int camNum, string name = "deer")
    {
        var vis = rig.AddCreatureBefore(camNum);
        vis.Object.Name = name;
        return vis.Object.AddComponent<RecordingCreature>();
    }

    [Fact]
    public void ACameraPhotographsWhatItSeesOncePerCreatureEveryThirtySeconds()
    {
        Camera();
        Camera();
        var deer = CreatureBefore(1);
        rig.Run(0.5);
        var first = Assert.Single(photos);
        // The creature stands before index 1, but photos number cameras from 1, so this is camera
        // 2.
        Assert.Equal(2, first.CameraNumber);
        Assert.Equal("RecordingCreature", first.CreatureKind);
        Assert.False(first.IsMonster);
        Assert.Equal("NORMAL", first.Level);
        Assert.Equal(deer.Transform.Position, first.Position);
        Assert.Equal(6f, first.Distance, 0.01f);
        Assert.Equal(0f, first.OffAxis, 0.5f);
        Assert.Equal("CAM 2  00:00:00  NORMAL", first.Stamp);
        Assert.Same(rig.Cams[1].cam, first.Camera);

        // At 29.5 seconds the creature is still within its 30-second pause. The next run ends at
        // 31 seconds, which leaves up to a second for the second photo to arrive.
        rig.Run(29);
        Assert.Single(photos);
        rig.Run(1.5);
        Assert.Equal(2, photos.Count);
        Assert.InRange(photos[1].HuntTime - first.HuntTime, 30.0, 31.0);
        Assert.Equal("CAM 2  00:00:30  NORMAL", photos[1].Stamp);
        Assert.Equal(photos, world.Runtime.GetSystem<TrailPhotos>().Hunt);
    }

    [Fact]
    public void EachCreatureHasItsOwnTimerAndTheCamerasOwnCheckIsLeftAlone()
    {
        var cam = Camera();
        CreatureBefore(0, "first");
        rig.Run(10);
        Assert.Single(photos);
        var second = CreatureBefore(0, "second");
        // Moved sideways and away, so its photo is off centre and farther. The score grows with
        // both, meaning that lower is better. The second photo arrives well within the first
        // creature's 30 seconds, so the pause is kept per creature.
        second.Transform.Position += new Vector3(1.5f, 0, 2f);
        rig.Run(1.5);
        Assert.Equal(2, photos.Count);
        Assert.True(photos[1].OffAxis > 5f);
        Assert.True(photos[1].Score > photos[0].Score);
        // The viewer reads the count left by the eyes' last check; photographing never ran one.
        Assert.Equal(0, cam.eyes!.inVision);
        Assert.Null(cam.eyes.visibleCreatures);
    }

    [Fact]
    public void CamerasThatSeeNothingOrWereTakenBackTakeNoPhotos()
    {
        var blind = Camera();
        var watching = Camera();
        CreatureBefore(1);
        rig.Run(1);
        Assert.All(photos, p => Assert.Equal(2, p.CameraNumber));
        Assert.Single(photos);

        world.Runtime.Destroy(watching.Object);
        // 65 seconds span two full pauses, so a photographer still at work would have added
        // photos.
        rig.Run(65);
        Assert.Single(photos);
        Assert.True(blind.Object.Exists());
    }

    [Fact]
    public void AMonsterPhotoWithAKeptPictureIsTheHuntsBestWhenNearestAndMostCentred()
    {
        var system = world.Runtime.GetSystem<TrailPhotos>();
        TrailPhoto Photo(bool monster, float score) => new()
        {
            CameraNumber = 1, CreatureKind = monster ? "Rake" : "Deer", IsMonster = monster, HuntTime = 1, Position = Vector3.Zero,
            Level = "HARD", Distance = 5, OffAxis = 1, Score = score, TakenUtc = DateTime.UtcNow,
        };
        var far = Photo(true, 1.2f);
        var near = Photo(true, 0.3f);
        var unkept = Photo(true, 0.1f);
        var deer = Photo(false, 0.01f);
        // Raising alone records a photo without a picture. The unkept monster has a better score
        // (0.1) than near (0.3), and the deer has the lowest (0.01), so a choice by score alone
        // would fail below.
        foreach (var p in new[] { far, near, unkept, deer }) system.Raise(p);
        Assert.Null(system.BestMonster);
        system.Kept(far, "far.png");
        system.Kept(near, "near.png");
        system.Kept(deer, "deer.png");
        Assert.Equal((near, "near.png"), system.BestMonster);

        // Changing the scene ends the hunt: both the list and the best picture must be gone after
        // the next step.
        world.Runtime.RegisterScene("Other", _ => { });
        world.Runtime.LoadScene("Other");
        world.Step();
        Assert.Null(system.BestMonster);
        Assert.Empty(system.Hunt);
    }
}
