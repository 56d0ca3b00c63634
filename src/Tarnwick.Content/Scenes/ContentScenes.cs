using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Registers every scene of the content with a runtime.</summary>
public static class ContentScenes
{
    public const string ForestTest = "ForestTest";
    public const string MainMenu = "MainMenu";

    /// <summary>The scene the program starts in (the forest test until the game's start-up scene is registered here).</summary>
    public static string StartScene => ForestTest;

    /// <summary>Where "Quit to menu" leads: the main menu once it exists, else the start.</summary>
    public static string MenuScene(Runtime runtime) => runtime.HasScene(MainMenu) ? MainMenu : StartScene;

    public static void RegisterAll(Runtime runtime)
    {
        runtime.RegisterScene(ForestTest, ForestTestScene.Build);
        runtime.RegisterScene(GamePlayScene.Name, GamePlayScene.Build);
        foreach (var name in AssetTestScene.All) runtime.RegisterScene(name, AssetTestScene.Builder(name));
    }
}
