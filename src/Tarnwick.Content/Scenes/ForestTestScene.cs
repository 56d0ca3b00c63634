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
    public const float CellSize = 2f;
    public const int TreeCount = 3000;
    public const float ClearingRadius = 16f;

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

        var field = BuildHeightField(rng);
        var ground = new SceneObject(rt, "Terrain", null) { Layer = LayerMask.Terrain };
        var terrain = ground.AddComponent<TerrainRenderer>();
        terrain.heightField = field;
        terrain.sampleColors = GroundColours(field, rng);
        terrain.material = new Material("ground", new Color(0.36f, 0.4f, 0.28f));

        PlantTrees(rt, field, rng);
        PlaceRocks(rt, field, rng);

        var player = new SceneObject(rt, "Player", null) { Tag = "Player", Layer = LayerMask.Player };
        player.Transform.Position = new Vector3(0f, field.HeightAt(0f, -8f), -8f);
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

        AddFlare(rt, field, new Vector3(-5f, 0f, 7f));
        AddFlare(rt, field, new Vector3(6f, 0f, 14f));
        AddTrailCamera(rt, field, head.Transform);
    }

    private static HeightField BuildHeightField(GameRandom rng)
    {
        var n = (int)(Size / CellSize) + 1;
        var origin = new Vector3(-Size / 2f, 0f, -Size / 2f);
        var hf = new HeightField(n, n, CellSize, origin);
        float p1 = rng.Range(0f, 6.28f), p2 = rng.Range(0f, 6.28f), p3 = rng.Range(0f, 6.28f), p4 = rng.Range(0f, 6.28f);
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                float x = origin.X + i * CellSize, z = origin.Z + j * CellSize;
                var h = 7f * MathF.Sin(x * 0.012f + p1) * MathF.Cos(z * 0.010f + p2)
                        + 3f * MathF.Sin(x * 0.031f + z * 0.024f + p3)
                        + 1.2f * MathF.Sin(x * 0.07f + p4) * MathF.Sin(z * 0.063f + p1);
                var r = MathF.Sqrt(x * x + z * z);
                var flat = Smooth(ClearingRadius, ClearingRadius * 2.2f, r);
                var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
                h = h * flat + Smooth(Size * 0.38f, Size * 0.5f, edge) * 25f;
                hf[i, j] = h;
            }
        // Level the clearing on its own mean height so the player stands on even ground.
        hf.RecalculateRange();
        return hf;
    }

    private static float Smooth(float a, float b, float v)
    {
        var t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Color[] GroundColours(HeightField hf, GameRandom rng)
    {
        var c = new Color[hf.Columns * hf.Rows];
        var grass = new Color(0.55f, 0.62f, 0.42f);
        var moss = new Color(0.42f, 0.52f, 0.36f);
        var dirt = new Color(0.62f, 0.52f, 0.4f);
        for (var j = 0; j < hf.Rows; j++)
            for (var i = 0; i < hf.Columns; i++)
            {
                float x = hf.Origin.X + i * hf.CellSize, z = hf.Origin.Z + j * hf.CellSize;
                var r = MathF.Sqrt(x * x + z * z);
                var baseColour = Color.Lerp(grass, moss, rng.Value);
                var k = Smooth(ClearingRadius * 0.7f, ClearingRadius * 1.3f, r);
                c[j * hf.Columns + i] = Color.Lerp(dirt, baseColour, k) * rng.Range(0.85f, 1.05f);
                c[j * hf.Columns + i].a = 1f;
            }
        return c;
    }

    private static void PlantTrees(Runtime rt, HeightField hf, GameRandom rng)
    {
        var kinds = ForestTreeKind.CreateKinds();
        var forest = new SceneObject(rt, "Forest", null);
        var half = Size / 2f - 4f;
        var planted = 0;
        while (planted < TreeCount)
        {
            float x = rng.Range(-half, half), z = rng.Range(-half, half);
            if (x * x + z * z < (ClearingRadius + 3f) * (ClearingRadius + 3f)) continue;
            var kind = kinds[rng.Range(0, kinds.Length)];
            var tree = new SceneObject(rt, "Tree", forest.Transform) { Layer = LayerMask.CastShadows };
            tree.Transform.Position = new Vector3(x, hf.HeightAt(x, z), z);
            tree.Transform.Rotation = QuaternionMath.Euler(rng.Range(-3f, 3f), rng.Range(0f, 360f), rng.Range(-3f, 3f));
            var s = rng.Range(0.75f, 1.35f);
            tree.Transform.LocalScale = new Vector3(s * rng.Range(0.9f, 1.1f), s, s * rng.Range(0.9f, 1.1f));
            var trunk = tree.AddComponent<MeshRenderer>();
            trunk.mesh = kind.Trunk;
            trunk.lowDetailMesh = kind.TrunkLow;
            trunk.lodDistance = kind.LodDistance;
            trunk.material = kind.TrunkMaterial;
            var crownObj = new SceneObject(rt, "Crown", tree.Transform) { Layer = LayerMask.CastShadows };
            var crown = crownObj.AddComponent<MeshRenderer>();
            crown.mesh = kind.Crown;
            crown.lowDetailMesh = kind.CrownLow;
            crown.lodDistance = kind.LodDistance;
            crown.material = kind.CrownMaterial;
            planted++;
        }
    }

    private static void PlaceRocks(Runtime rt, HeightField hf, GameRandom rng)
    {
        var stone = new Material("stone", new Color(0.5f, 0.5f, 0.52f));
        var grey0 = new Color(0.55f, 0.55f, 0.57f);
        var grey1 = new Color(0.72f, 0.72f, 0.7f);
        Mesh[] shapes =
        [
            RevolvedMesh.Build("rock a", [(0.8f, -0.3f), (1f, 0.2f), (0.85f, 0.6f), (0.4f, 0.9f), (0f, 1f)], 7, grey0, grey1, 0.25f, 11),
            RevolvedMesh.Build("rock b", [(1.1f, -0.3f), (1.2f, 0.1f), (0.7f, 0.5f), (0f, 0.6f)], 6, grey0, grey1, 0.3f, 12),
        ];
        var rocks = new SceneObject(rt, "Rocks", null);
        var half = Size / 2f - 4f;
        for (var n = 0; n < 400; n++)
        {
            float x = rng.Range(-half, half), z = rng.Range(-half, half);
            if (x * x + z * z < ClearingRadius * ClearingRadius) continue;
            var rock = new SceneObject(rt, "Rock", rocks.Transform) { Layer = LayerMask.Default };
            rock.Transform.Position = new Vector3(x, hf.HeightAt(x, z), z);
            rock.Transform.Rotation = QuaternionMath.Euler(0f, rng.Range(0f, 360f), 0f);
            var s = rng.Range(0.4f, 1.6f);
            rock.Transform.LocalScale = new Vector3(s * rng.Range(0.8f, 1.4f), s, s * rng.Range(0.8f, 1.4f));
            var r = rock.AddComponent<MeshRenderer>();
            r.mesh = shapes[rng.Range(0, shapes.Length)];
            r.material = stone;
        }
    }

    private static void AddFlare(Runtime rt, HeightField hf, Vector3 at)
    {
        var flare = new SceneObject(rt, "Flare", null);
        flare.Transform.Position = new Vector3(at.X, hf.HeightAt(at.X, at.Z) + 0.05f, at.Z);
        flare.Transform.Rotation = QuaternionMath.Euler(0f, 0f, 70f);
        var body = flare.AddComponent<MeshRenderer>();
        body.mesh = RevolvedMesh.Build("flare", [(0.03f, 0f), (0.03f, 0.3f), (0f, 0.32f)], 6, Color.White, Color.White, 0f, 0);
        body.material = new Material("flare", new Color(0.6f, 0.1f, 0.08f)) { emission = new Color(1f, 0.25f, 0.15f) };
        var glow = new SceneObject(rt, "Glow", flare.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.18f, 0.1f);
        light.intensity = 3f;
        light.range = 14f;
    }

    private static void AddTrailCamera(Runtime rt, HeightField hf, Transform player)
    {
        var at = new Vector3(9f, 0f, 22f);
        var cam = new SceneObject(rt, "TrailCamera1", null);
        cam.Transform.Position = new Vector3(at.X, hf.HeightAt(at.X, at.Z) + 1.4f, at.Z);
        cam.Transform.Rotation = QuaternionMath.LookRotation(new Vector3(-9f, -1f, -26f));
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
