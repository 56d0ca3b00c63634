/*
 * Plays the start-up route across simulated launches and checks which scene each one reaches.
 * Launch builds a new world over the same preferences folder, so only what was written to that
 * folder links one run to the next. Consent leads to the after-consent scene, which goes on to the
 * menu after its delay. An answer given in one run makes the next skip the question, while closing
 * the screen without one does not.
 */
using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>Whole runs from the start-up scene, with the preferences kept on disk between them.</summary>
public sealed class StartupRouteTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A fresh process: start-up, consent, after-consent and menu scenes, then the start-up scene loaded.</summary>
    private TestWorld Launch()
    {
        var world = new TestWorld();
        var rt = world.Runtime;
        // Has to be set before the start-up scene is loaded, since the route depends on the stored
        // answer.
        rt.Preferences = new FilePreferences(folder.Path);
        rt.RegisterScene("Startup", _ => world.Create("loader").AddComponent<loading>());
        rt.RegisterScene(SceneNames.Consent, _ =>
        {
            var screen = world.Create("consent").AddComponent<ConsentScreen>();
            screen.panel = world.Create("question", screen.Object);
            screen.nextScene = SceneNames.AfterConsent;
        });
        rt.RegisterScene(SceneNames.AfterConsent, _ =>
        {
            var next = world.Create("welcome").AddComponent<NextSceneLoader>();
            next.delay = 1f;
        });
        rt.RegisterScene(SceneNames.MainMenu, _ => world.Create("menu"));
        rt.LoadScene("Startup");
        // One frame is enough for the loader to pick and load the next scene, so callers find the
        // route already taken.
        world.Step();
        return world;
    }

    private static ConsentScreen Consent(TestWorld w) => w.Runtime.FindObjectOfType<ConsentScreen>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstRunAsksForConsentAndLaterRunsGoStraightPast(bool accept)
    {
        // The first world is disposed before the second launch, as a process would end; the folder
        // outlives both.
        using (var first = Launch())
        {
            Assert.Equal(SceneNames.Consent, first.Runtime.ActiveScene.Name);
            if (accept) Consent(first).Accept();
            else Consent(first).Refuse();
            Consent(first).Close();
            first.Step();
            Assert.Equal(SceneNames.AfterConsent, first.Runtime.ActiveScene.Name);
            // The welcome scene waits 1 s, so 1.1 s is just past its move to the menu.
            first.RunFor(1.1);
            Assert.Equal(SceneNames.MainMenu, first.Runtime.ActiveScene.Name);
        }

        using var second = Launch();
        Assert.Equal(SceneNames.AfterConsent, second.Runtime.ActiveScene.Name);
        // A refusal reads as 0 here, and yet the question was skipped. This key can't tell a
        // refusal from a missing answer; the route follows "result_gdpr", which the last test sets
        // directly.
        Assert.Equal(accept ? 1 : 0, second.Runtime.Preferences.GetInt("result_gdpr_sdk"));
    }

    [Fact]
    public void ClosingWithoutAnAnswerAsksAgainNextRun()
    {
        using (var first = Launch())
        {
            Consent(first).Close();
            first.Step();
            Assert.Equal(SceneNames.AfterConsent, first.Runtime.ActiveScene.Name);
        }

        using var second = Launch();
        Assert.Equal(SceneNames.Consent, second.Runtime.ActiveScene.Name);
    }

    [Theory]
    [InlineData(0, SceneNames.Consent)]
    [InlineData(1, SceneNames.AfterConsent)]
    [InlineData(-3, SceneNames.AfterConsent)]
    [InlineData(7, SceneNames.AfterConsent)]
    public void AnyNonzeroStoredAnswerCountsAsAnswered(int stored, string expected)
    {
        using (var w = new TestWorld())
        {
            w.Runtime.Preferences = new FilePreferences(folder.Path);
            // Written through a separate world, so the launch below can only learn it from the
            // folder.
            w.Runtime.Preferences.SetInt("result_gdpr", stored);
        }
        using var run = Launch();
        Assert.Equal(expected, run.Runtime.ActiveScene.Name);
    }
}
