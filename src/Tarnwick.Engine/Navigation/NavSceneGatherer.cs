namespace Tarnwick.Engine;

/// <summary>Collects the ground and the static obstacles of the loaded scenes for a bake.</summary>
internal static class NavSceneGatherer
{
    public static NavMesh? Bake(Runtime runtime, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        HeightField? ground = null;
        var obstacles = new List<NavObstacle>();
        foreach (var o in runtime.AllObjects())
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || !c.Enabled) continue;
                switch (c)
                {
                    case NavMeshSurface s when ground == null && s.heightField != null:
                        ground = s.heightField;
                        break;
                    case NavMeshObstacle marker:
                        obstacles.Add(marker.ToFootprint());
                        break;
                }
            }
        }
        if (ground == null)
        {
            runtime.Log.Write(LogLevel.Warning, "No navigation surface with a height field in the scene: nothing to bake.");
            return null;
        }
        return NavMeshBaker.Bake(ground, obstacles, settings);
    }
}
