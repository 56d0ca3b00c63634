using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>Registers every scene of the content with a runtime.</summary>
public static class ContentScenes
{
    public const string ForestTest = "ForestTest";

    /// <summary>The scene the program starts in.</summary>
    public static string StartScene => ForestTest;

    /// <summary>Where "Quit to menu" leads.</summary>
    public static string MenuScene => StartScene;

    public static void RegisterAll(Runtime runtime)
    {
        runtime.RegisterScene(ForestTest, ForestTestScene.Build);
        foreach (var name in AssetTestScene.All) runtime.RegisterScene(name, AssetTestScene.Builder(name));
    }
}
