using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>
/// A forest to look at and to measure the renderer on: 600 m × 600 m of hills, about 3,000
/// trees of a few kinds, rocks, a clearing with the player, the flashlight, two burning flares
/// and a trail camera whose picture shows on a small viewer, all in the night fog.
/// </summary>
public static class ForestTestScene
{
    public const float Size = 600f;
    public const int TreeCount = 3000;

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current!;
        var rng = rt.Random;
        var rs = rt.RenderSettings;
        rs.fog = true;
        rs.fogStartDistance = 45f;
        rs.fogEndDistance = 80f;
        rs.fogColor = new Color(0.035f, 0.045f, 0.06f);
        rs.ambientLight = new Color(0.1f, 0.11f, 0.14f);
        rs.moonColor = new Color(0.16f, 0.18f, 0.25f);

        var map = ForestMapGenerator.Generate(rng.Range(0, int.MaxValue), new ForestMapSettings { size = Size, treeCount = TreeCount });
        ForestMapBuilder.Build(rt, map, bakeNavigation: false);
        var field = map.Terrain;

        var player = new SceneObject(rt, "Player", null) { Tag = "Player", Layer = LayerMask.Player };
        player.Transform.SetPositionAndRotation(map.PlayerStart, QuaternionMath.Euler(0f, map.PlayerStartYaw, 0f));
        var head = new SceneObject(rt, "Head", player.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        head.Transform.LocalRotation = QuaternionMath.Euler(6f, 0f, 0f);
        var walker = player.AddComponent<FirstPersonController>();
        walker.head = head.Transform;
        player.AddComponent<ForestTestGround>().field = field;
        var camera = head.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 500f;
        var cull = new float[32];
        cull[LayerMask.CastShadows] = 90f;
        camera.LayerCullDistances = cull;
        head.AddComponent<AudioListener>();
        var flashlight = new SceneObject(rt, "Flashlight", head.Transform);
        flashlight.Transform.LocalPosition = new Vector3(0.2f, -0.25f, 0.1f);
        var spot = flashlight.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.color = new Color(1f, 0.95f, 0.85f);
        spot.intensity = 2.2f;
        spot.range = 40f;
        spot.spotAngle = 38f;

        var t = player.Transform;
        AddFlare(rt, field, t.Position + t.Forward * 9f - t.Right * 5f);
        AddFlare(rt, field, t.Position + t.Forward * 16f + t.Right * 6f);
        AddTrailCamera(rt, field, t.Position + t.Forward * 24f + t.Right * 9f, t.Position, head.Transform);
    }

    private static void AddFlare(Runtime rt, HeightField hf, Vector3 at)
    {
        var flare = new SceneObject(rt, "Flare", null);
        flare.Transform.Position = new Vector3(at.X, hf.HeightAt(at.X, at.Z) + 0.05f, at.Z);
        flare.Transform.Rotation = QuaternionMath.Euler(0f, 0f, 70f);
        var body = flare.AddComponent<MeshRenderer>();
        body.mesh = FlareMesh();
        body.material = new Material("flare", new Color(0.6f, 0.1f, 0.08f)) { emission = new Color(1f, 0.25f, 0.15f) };
        var glow = new SceneObject(rt, "Glow", flare.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.18f, 0.1f);
        light.intensity = 3f;
        light.range = 14f;
    }

    private static void AddTrailCamera(Runtime rt, HeightField hf, Vector3 at, Vector3 lookAt, Transform player)
    {
        var cam = new SceneObject(rt, "TrailCamera1", null);
        cam.Transform.Position = new Vector3(at.X, hf.HeightAt(at.X, at.Z) + 1.4f, at.Z);
        cam.Transform.Rotation = QuaternionMath.LookRotation((lookAt - cam.Transform.Position) with { Y = -1.5f });
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        c.farClipPlane = 120f;
        c.targetTexture = new RenderTexture(256, 144, "trail camera 1");
        c.look = CameraLook.NightVisionGreen;
        c.stamp = "CAM 1  23:47";
        // The viewer in the corner of the player's view shows the trail camera's picture.
        var viewer = new SceneObject(rt, "Viewer", player);
        viewer.Transform.LocalPosition = new Vector3(0.36f, -0.2f, 0.9f);
        var r = viewer.AddComponent<MeshRenderer>();
        r.mesh = Quad(0.24f, 0.135f);
        r.material = new Material("viewer screen", Color.White, MaterialMode.Unlit) { renderTexture = c.targetTexture, noFog = true };
    }

    private static Mesh FlareMesh()
    {
        var b = new MeshBuilder();
        b.Color = Color.White;
        b.AddCylinder(Vector3.Zero, 0.3f, 0.03f, 0.03f, 6);
        return b.ToMesh("flare");
    }

    /// <summary>A quad facing −z (towards a viewer behind it), uv (0,0) at its top left.</summary>
    private static Mesh Quad(float w, float h)
    {
        var m = new Mesh("quad");
        m.SetData(
            [new(0, 0, 0), new(0, h, 0), new(w, h, 0), new(w, 0, 0)],
            [0, 1, 2, 0, 2, 3],
            uvs: [new(0, 1), new(0, 0), new(1, 0), new(1, 1)]);
        return m;
    }
}
