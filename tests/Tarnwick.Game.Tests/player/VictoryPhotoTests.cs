/*
 * Checks the photo frame on the victory screen before and after monster photos are kept. The store
 * is opened on a temporary folder that lives as long as the test's world, and each check activates
 * a freshly built screen.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

[Collection(RuntimeCollection.Name)]
public sealed class VictoryPhotoTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Returns the screen inactive, so the caller decides what has been kept before it is
    /// activated.
    /// </summary>
    private VictoryPhoto Screen()
    {
        var screen = world.CreateInactive("VictoryUI");
        var frame = world.Create("BestPhoto", screen);
        var v = screen.AddComponent<VictoryPhoto>();
        v.frame = frame;
        v.image = world.Create("Picture", frame).AddComponent<RawImage>();
        v.caption = world.Create("Caption", frame).AddComponent<Text>();
        return v;
    }

    [Fact]
    public void TheVictoryScreenShowsTheHuntsBestKeptMonsterPhotoOrNone()
    {
        var store = world.Runtime.GetSystem<Evidence>().Open(folder.Path);
        var photos = world.Runtime.GetSystem<TrailPhotos>();
        var none = Screen();
        none.Object.SetActive(true);
        Assert.False(none.frame!.ActiveSelf);

        // The expected photo has the lower score, 0.2 against 0.9, so picking the highest score
        // would fail here. The sides 6 and 4 tell the pictures apart by width, and 7.4 m must read
        // as 7 m.
        var best = EvidenceStoreTests.Photo(1) with { Score = 0.2f, Distance = 7.4f, CameraNumber = 3 };
        var worse = EvidenceStoreTests.Photo(2) with { Score = 0.9f };
        foreach (var (p, side) in new[] { (best, 6), (worse, 4) })
        {
            photos.Raise(p);
            photos.Kept(p, EvidenceStoreTests.Keep(store, p, side).File);
        }
        var shown = Screen();
        shown.Object.SetActive(true);
        Assert.True(shown.frame!.ActiveSelf);
        Assert.Equal(6, shown.image!.texture!.Width);
        Assert.Equal("Best photo: the Rake, 7 m from camera 3", shown.caption!.text);
    }
}
