/*
 * Gives the runtime a builder for each scene under the scene's name. StartScene is one of these
 * names, so RegisterAll has to run before it is loaded.
 */
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Registers every scene of the content with a runtime.</summary>
public static class ContentScenes
{
    public const string ForestTest = "ForestTest";
    public const string MainMenu = MainMenuScene.Name;
    public const string GamePlay = GamePlayScene.Name;

    /// <summary>The scene the program starts in: the game's start-up route.</summary>
    public static string StartScene => StartupScene.Name;

    public static void RegisterAll(Runtime runtime)
    {
        runtime.RegisterScene(ForestTest, ForestTestScene.Build);
        runtime.RegisterScene(StartupScene.Name, StartupScene.Build);
        runtime.RegisterScene(ConsentScene.Name, ConsentScene.Build);
        runtime.RegisterScene(WelcomeScene.Name, WelcomeScene.Build);
        runtime.RegisterScene(MainMenuScene.Name, MainMenuScene.Build);
        runtime.RegisterScene(GamePlayScene.Name, GamePlayScene.Build);
        // One builder serves all seven stage names; Builder binds each, so the scene's name also
        // decides what is shown.
        foreach (var name in AssetTestScene.All) runtime.RegisterScene(name, AssetTestScene.Builder(name));
    }
}
