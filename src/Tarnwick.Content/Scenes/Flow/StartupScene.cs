using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Content;

/// <summary>The first scene of a run: only the router that sends a first run to the consent question and later runs past it.</summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static void Build(Runtime rt, Scene scene)
    {
        FlowScreens.Screen(rt, "Screen", title: true);
        new SceneObject(rt, "Loading", null).AddComponent<loading>();
    }
}
