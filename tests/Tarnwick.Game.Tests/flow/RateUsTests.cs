/*
 * Checks when the menu's rate-us prompt appears, how it hides and where its links go. Each test
 * writes preferences or calls the prompt's own methods and then loads the scene again, because the
 * effect on the prompt shows at a menu start. The world, the scene and the preferences folder come
 * from the base fixture, and xUnit builds a new fixture for each case, so stored values don't leak
 * between cases.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

public sealed class RateUsTests : MenuSceneFixture
{
    private bool PromptUp => scene.Prompt.Object.ActiveSelf;

    [Theory]
    [InlineData(null, null, false)] // fresh install
    [InlineData(1, null, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 2, true)] // only an exact 1 opts out
    [InlineData(1, 1, false)]
    [InlineData(2, 0, false)] // only an exact 1 counts as played
    public void MenuStartShowsThePromptOnlyAfterPlayAndUntilOptOut(int? wasGamePlay, int? doNotShow, bool shown)
    {
        // A null leaves the key unwritten, so those cases cover an absent key and not a stored
        // zero.
        if (wasGamePlay is int w) Prefs.SetInt("wasGamePlay", w);
        if (doNotShow is int d) Prefs.SetInt("doNotShowRateUs", d);
        scene.Load();

        Assert.Equal(shown, PromptUp);
        Assert.Equal(shown ? 1 : 0, scene.Tables);
        Assert.Equal(!shown, scene.Blocker.ActiveSelf);
    }

    [Fact]
    public void HideKeepsThePromptUpUntilItsAnimationReportsOnHide()
    {
        Prefs.SetInt("wasGamePlay", 1);
        scene.Load();
        world.RunFor(1);
        Assert.Equal("Shown", scene.Prompt.anim!.CurrentStateName);
        Assert.True(PromptUp);

        scene.Prompt.Hide();
        world.Step();
        Assert.Equal("Hiding", scene.Prompt.anim.CurrentStateName);
        Assert.True(PromptUp);

        world.RunFor(0.6);
        Assert.False(PromptUp);
        // A count of zero shows that both animation events found their delegate; a lost OnHide
        // would leave the prompt up.
        Assert.Equal(0, world.LogSink.Count("Cant find delegate with Key OnShow"));
        Assert.Equal(0, world.LogSink.Count("Cant find delegate with Key OnHide"));
    }

    [Fact]
    public void PromptReturnsAtEveryMenuStartAfterPlayUntilOptedOut()
    {
        // No preference is written here, so the play click itself has to make the prompt due.
        scene.Load().OnClickPlay();
        world.RunFor(0.3);
        Assert.Equal(SceneNames.GamePlay, world.Runtime.ActiveScene.Name);

        scene.Load();
        Assert.True(PromptUp);
        scene.Load();
        Assert.True(PromptUp);
        Assert.Equal(1, scene.Tables); // one table per menu start

        scene.Prompt.SetDoNotShow(true);
        scene.Load();
        Assert.False(PromptUp);

        scene.Prompt.SetDoNotShow(false);
        scene.Load();
        Assert.True(PromptUp);

        scene.Prompt.ResetRateUs();
        scene.Load();
        Assert.False(PromptUp);
        // Reset clears both keys: the prompt now stays away for lack of play, not because of an
        // opt-out.
        Assert.Equal(0, Prefs.GetInt("doNotShowRateUs"));
        Assert.Equal(0, Prefs.GetInt("wasGamePlay"));
    }

    [Fact]
    public void StoreLinksOpenThroughTheLinkCheck()
    {
        var handler = new LoggingLinkHandler();
        world.Runtime.GetSystem<NetSystem>().LinkHandler = handler;
        scene.Load();
        var banner = world.Create("banner").AddComponent<LikeScaler>();

        scene.Prompt.GotoLink();
        banner.Banner();
        // A file link must not reach the handler; it leaves one log line instead.
        scene.Prompt.hipperlink = "file:///home/player/.ssh/id_rsa";
        scene.Prompt.GotoLink();

        // The build decides the links; whatever it set must pass the check.
        Assert.Equal([StoreLinks.RateUs, StoreLinks.Banner], handler.Opened);
        Assert.Equal(1, world.LogSink.Lines.Count(l => l.Text.StartsWith("Link not opened", StringComparison.Ordinal)));
    }
}
