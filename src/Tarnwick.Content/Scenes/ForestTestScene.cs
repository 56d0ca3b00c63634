/*
 * Builds a night forest in one pass: fog and light first, then a generated map, then the player
 * with head, camera and flashlight, and last the props placed relative to the player. The order
 * matters, since the props need the player's final position and facing, and the screen needs the
 * trail camera's texture and the flashlight's light. Heights come from the map's height field
 * throughout, because the player and the props are set on it without physics.
 */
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

    public static void Build(Runtime rt, Scene scene)
    {
        var rng = rt.Random;
        var rs = rt.RenderSettings;
        rs.fog = true;
        rs.fogStartDistance = 45f;
        rs.fogEndDistance = 80f;
        rs.fogColor = new Color(0.035f, 0.045f, 0.06f);
        rs.ambientLight = new Color(0.1f, 0.11f, 0.14f);
        rs.moonColor = new Color(0.16f, 0.18f, 0.25f);

        // The map's seed is drawn from the runtime's random source, so the forest's layout follows
        // that source's state.
        var map = ForestMapGenerator.Generate(rng.Range(0, int.MaxValue), new ForestMapSettings { size = Size, treeCount = TreeCount });
        // No navigation is baked, so nothing added here may count on finding paths.
        ForestMapBuilder.Build(rt, map, bakeNavigation: false);
        var field = map.Terrain;

        var player = new SceneObject(rt, "Player", null) { Tag = "Player", Layer = LayerMask.Player };
        // Facing away from the camp, into the forest: the campfire stays out of the picture.
        var away = (map.PlayerStart - map.CampCenter) with { Y = 0f };
        // Within 1 m of the camp the direction is too short to trust for a look rotation, so the
        // map's own start yaw is used. Both ways turn only about the vertical, which keeps the
        // player upright and Forward level for the offsets below.
        var facing = away.LengthSquared() > 1f ? QuaternionMath.LookRotation(away) : QuaternionMath.Euler(0f, map.PlayerStartYaw, 0f);
        player.Transform.SetPositionAndRotation(map.PlayerStart, facing);
        var head = new SceneObject(rt, "Head", player.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        head.Transform.LocalRotation = QuaternionMath.Euler(10f, 0f, 0f);
        var walker = player.AddComponent<FirstPersonController>();
        walker.head = head.Transform;
        // Without this the walker would not follow the hills: it puts the player back on the
        // height field in every LateUpdate.
        player.AddComponent<ForestTestGround>().field = field;
        var camera = head.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 500f;
        var cull = new float[32];
        // Objects on this layer are cut at 90, past the fog's end at 80, so the fog has already
        // covered them when they disappear.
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

        // Offsets are in the player's own axes. The flares stand about 10 m and 17 m away and the
        // trail camera about 26 m, all well before the fog starts at 45. Only x and z of these
        // points count; each helper takes the height from the ground.
        var t = player.Transform;
        AddFlare(rt, field, t.Position + t.Forward * 9f - t.Right * 5f);
        AddFlare(rt, field, t.Position + t.Forward * 16f + t.Right * 6f);
        var trail = AddTrailCamera(rt, field, t.Position + t.Forward * 24f + t.Right * 9f, t.Position);
        AddScreen(rt, trail, spot);
    }

    private static void AddFlare(Runtime rt, HeightField hf, Vector3 at)
    {
        var flare = new SceneObject(rt, "Flare", null);
        flare.Transform.Position = new Vector3(at.X, hf.HeightAt(at.X, at.Z) + 0.05f, at.Z);
        // Tips the flare 70 degrees so it nearly lies on the ground.
        flare.Transform.Rotation = QuaternionMath.Euler(0f, 0f, 70f);
        var body = flare.AddComponent<MeshRenderer>();
        body.mesh = FlareMesh();
        body.material = new Material("flare", new Color(0.6f, 0.1f, 0.08f)) { emission = new Color(1f, 0.25f, 0.15f) };
        var glow = new SceneObject(rt, "Glow", flare.Transform);
        // The light sits on the flare's own axis and turns with it: 0.35 along an axis tipped by
        // 70 degrees is only about 0.12 higher, so roughly 0.17 above the ground.
        glow.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        var light = glow.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Color(1f, 0.18f, 0.1f);
        light.intensity = 3f;
        light.range = 14f;
    }

    private static Camera AddTrailCamera(Runtime rt, HeightField hf, Vector3 at, Vector3 lookAt)
    {
        var cam = new SceneObject(rt, "TrailCamera1", null);
        cam.Transform.Position = new Vector3(at.X, hf.HeightAt(at.X, at.Z) + 1.4f, at.Z);
        // Replacing Y fixes the downward tilt whatever the terrain between the two points: 1.5
        // over about 26 m is a little over 3 degrees.
        cam.Transform.Rotation = QuaternionMath.LookRotation((lookAt - cam.Transform.Position) with { Y = -1.5f });
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        c.farClipPlane = 120f;
        // The camera draws into this texture, which AddScreen then shows. 256 × 144 has the same
        // 16:9 shape as the 288 × 162 picture, so nothing is stretched.
        c.targetTexture = new RenderTexture(256, 144, "trail camera 1");
        c.look = CameraLook.NightVisionGreen;
        c.stamp = "CAM 1  23:47";
        return c;
    }

    /// <summary>A small screen: the trail camera's picture in the bottom-right corner and a flashlight button (also the F key).</summary>
    private static void AddScreen(Runtime rt, Camera trail, Light flashlight)
    {
        var hud = new SceneObject(rt, "HUD", null) { Layer = LayerMask.UI };
        hud.AddComponent<Canvas>();
        hud.AddComponent<UIRect>();

        var frame = UiKit.Rect(rt, "TrailCameraFrame", hud.Transform, new Vector2(1, 0), new Vector2(300, 190), new Vector2(-20, 20));
        frame.AddComponent<Image>().color = new Color(0.05f, 0.06f, 0.05f, 0.75f);
        // Moved down by 8, the picture leaves 6 units at the frame's bottom and sides and 22 at
        // the top, where the 20-unit label fits.
        var picture = UiKit.Rect(rt, "Picture", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(288, 162), new Vector2(0, -8));
        picture.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 0.5f);
        picture.AddComponent<RawImage>().renderTexture = trail.targetTexture;
        var label = UiKit.Rect(rt, "Label", frame.Transform, new Vector2(0.5f, 1f), new Vector2(288, 20), new Vector2(0, -12));
        label.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 0.5f);
        var text = label.AddComponent<Text>();
        text.text = "Trail camera 1";
        text.fontSize = 14;
        text.alignment = TextAlignment.MiddleCenter;
        text.color = new Color(0.8f, 0.85f, 0.8f);

        var button = UiKit.Rect(rt, "btnFlashlight", hud.Transform, new Vector2(0, 0), new Vector2(170, 44), new Vector2(20, 20));
        button.GetComponent<UIRect>()!.pivot = Vector2.Zero;
        button.AddComponent<Image>().color = new Color(0.12f, 0.14f, 0.12f, 0.85f);
        // Flips the light's current state at the click, so the button stays right when something
        // else has switched the light in between.
        button.AddComponent<Button>().onClick.AddListener(() => flashlight.Enabled = !flashlight.Enabled);
        var caption = UiKit.Rect(rt, "Caption", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(170, 44), Vector2.Zero);
        caption.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 0.5f);
        var ct = caption.AddComponent<Text>();
        ct.text = "Flashlight (F)";
        ct.fontSize = 18;
        ct.alignment = TextAlignment.MiddleCenter;
        ct.color = new Color(0.9f, 0.9f, 0.85f);
    }

    private static Mesh FlareMesh()
    {
        var b = new MeshBuilder();
        // The vertices stay white; the flare's red comes from its material.
        b.Color = Color.White;
        b.AddCylinder(Vector3.Zero, 0.3f, 0.03f, 0.03f, 6);
        return b.ToMesh("flare");
    }
}
