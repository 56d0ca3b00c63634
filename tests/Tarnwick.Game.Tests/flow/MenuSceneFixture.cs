using Tarnwick.Engine;

namespace Tarnwick.Game.Tests;

/// <summary>A menu scene over a test world whose preferences live in a temporary folder.</summary>
public abstract class MenuSceneFixture : IDisposable
{
    protected readonly TempFolder folder = new();
    protected readonly TestWorld world = new();
    protected readonly MenuScene scene;

    protected MenuSceneFixture()
    {
        world.Runtime.Preferences = new FilePreferences(folder.Path);
        scene = new MenuScene(world);
    }

    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    protected IPreferences Prefs => world.Runtime.Preferences;
}
