using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>The scene after the consent question: the title and a warning for a moment, then the main menu.</summary>
public static class WelcomeScene
{
    public const string Name = SceneNames.AfterConsent;
    public const float Seconds = 2.5f;

    public static void Build(Runtime rt, Scene scene)
    {
        var canvas = FlowScreens.Screen(rt, "WelcomeScreen", title: true);
        UiKit.Label(rt, "Text", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(900, 120), Vector2.Zero,
            "Something walks these woods at night.\nFind it before it finds you.", 26);
        var next = canvas.AddComponent<NextSceneLoader>();
        next.sceneName = SceneNames.MainMenu;
        next.delay = Seconds;
        UiKit.Button(rt, "btnSkip", canvas.Transform, new Vector2(0.5f, 0), new Vector2(200, 48), new Vector2(0, 40), "Continue", next.Advance, 18);
    }
}
