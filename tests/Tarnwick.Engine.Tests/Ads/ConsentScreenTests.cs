/*
 * Drives a ConsentScreen in a small runtime and checks what each way out of it leaves behind.
 * Accept and Refuse store an answer and hide the panel, while Close moves to the next scene and
 * stores nothing. The privacy link goes through NetSystem, whose handler is replaced by a
 * recording one. The constructor builds the screen and runs one tick before each test.
 */
namespace Tarnwick.Engine.Tests.Ads;

public sealed class ConsentScreenTests : IDisposable
{
    private readonly Runtime rt = new(new ManualClock(), seed: 1);
    private readonly CaptureLogSink log = new();
    private readonly ConsentScreen screen;

    public ConsentScreenTests()
    {
        rt.Log.AddSink(log);
        // Registered with nothing in it, so that Close has a scene to load.
        rt.RegisterScene("After", _ => { });
        var root = new SceneObject(rt, "consent", null);
        screen = root.AddComponent<ConsentScreen>();
        screen.panel = new SceneObject(rt, "panel", root.Transform);
        screen.nextScene = "After";
        rt.Tick(1.0 / 60.0);
    }

    public void Dispose() => rt.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void EitherAnswerIsKeptAndHidesTheQuestionButStaysInTheScene(bool accept, int personalised)
    {
        if (accept) screen.Accept();
        else screen.Refuse();
        rt.Tick(1.0 / 60.0);

        // Two keys are needed: a refusal is stored as answered 1 and personalised 0, which one key
        // could not tell from no answer.
        Assert.Equal(1, rt.Preferences.GetInt(ConsentScreen.AnsweredKey));
        Assert.Equal(personalised, rt.Preferences.GetInt(ConsentScreen.PersonalisedKey));
        Assert.Equal(accept, ConsentScreen.PersonalisedAccepted(rt.Preferences));
        Assert.False(screen.panel!.ActiveSelf);
        Assert.True(screen.Exists());
    }

    [Fact]
    public void CloseLoadsTheNextSceneWithoutAnAnswer()
    {
        screen.Close();
        rt.Tick(1.0 / 60.0);
        Assert.Equal("After", rt.ActiveScene.Name);
        // HasKey is asked because a stored 0 would also count as an answer.
        Assert.False(rt.Preferences.HasKey(ConsentScreen.AnsweredKey));
    }

    [Fact]
    public void PrivacyPolicyGoesThroughTheLinkCheck()
    {
        var handler = new LoggingLinkHandler();
        rt.GetSystem<NetSystem>().LinkHandler = handler;

        screen.OpenPrivacyPolicy(); // no address set
        screen.privacyPolicyLink = "file:///etc/passwd";
        screen.OpenPrivacyPolicy();
        screen.privacyPolicyLink = "https://ads.example.org/privacy";
        screen.OpenPrivacyPolicy();

        Assert.Equal(["https://ads.example.org/privacy"], handler.Opened);
        // The empty address and the file address are each refused with one log line; only the
        // https one reaches the handler.
        Assert.Equal(2, log.Lines.Count(l => l.Text.StartsWith("Link not opened", StringComparison.Ordinal)));
    }
}
