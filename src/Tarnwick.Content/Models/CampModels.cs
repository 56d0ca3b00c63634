/*
 * Builds the camp's props. Create picks a builder by kind and hands stumps and unlisted kinds to
 * VegetationModels. Cabin, Campfire and Crate wrap a mesh in a scene object; the first two also
 * add a glowing child and a point light. Solid parts share the vegetation material and take their
 * colours from the mesh vertices, while glowing parts need materials, and so objects, of their
 * own. CrateMesh gives a bare crate of free size and colour.
 */
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Content;

/// <summary>The camp: a log cabin with a lit window, a campfire with a warm light, crates and stumps.</summary>
public static class CampModels
{
    private static readonly Color Logs = ContentMaterials.Rgb(92, 66, 44);
    private static readonly Color Roof = ContentMaterials.Rgb(58, 50, 46);
    private static readonly Color Door = ContentMaterials.Rgb(48, 34, 24);
    private static readonly Color Stones = ContentMaterials.Rgb(100, 98, 94);
    private static readonly Color Plank = ContentMaterials.Rgb(128, 98, 62);

    /// <summary>Footprint (width x, depth z) of the cabin, centred on its object; the door faces +z.</summary>
    public static readonly Vector2 CabinSize = new(6f, 5f);

    /// <summary>
    /// The variant has no effect on the cabin or the campfire.
    /// </summary>
    public static SceneObject Create(Runtime runtime, PropKind kind, int variant, Transform? parent = null) => kind switch
    {
        PropKind.Cabin => Cabin(runtime, parent),
        PropKind.Campfire => Campfire(runtime, parent),
        PropKind.Crate => Crate(runtime, parent, variant),
        PropKind.Stump => VegetationModels.CreateProp(runtime, PropKind.Stump, variant, parent),
        _ => VegetationModels.CreateProp(runtime, kind, variant, parent),
    };

    public static Mesh CabinMesh() => MeshCache.Get("cabin", b =>
    {
        var w = CabinSize.X; var d = CabinSize.Y; const float wall = 2.6f;
        // Stacked logs give the walls their ribbed look.
        for (var k = 0; k < 8; k++)
        {
            // Eight rows with centres from 0.17 to 2.41; the top row ends at 2.57, just under the
            // wall height of 2.6 where the gables start. The extra 0.3 in length makes the logs of
            // adjoining walls overlap at the corners.
            var y = 0.17f + k * 0.32f;
            // Alternates between 85 % and full brightness so that the rows stand apart.
            b.Color = ContentMaterials.Shade(Logs, 0.85f + 0.15f * (k % 2));
            b.AddBox(new Vector3(0, y, d / 2), new Vector3(w + 0.3f, 0.32f, 0.3f));
            b.AddBox(new Vector3(0, y, -d / 2), new Vector3(w + 0.3f, 0.32f, 0.3f));
            b.AddBox(new Vector3(w / 2, y, 0), new Vector3(0.3f, 0.32f, d + 0.3f));
            b.AddBox(new Vector3(-w / 2, y, 0), new Vector3(0.3f, 0.32f, d + 0.3f));
        }
        // Gable ends and the roof.
        b.Color = Logs;
        b.Push(Matrix4x4.CreateTranslation(0, wall, 0));
        b.AddFlatTriangle(new Vector3(-w / 2, 0, d / 2 + 0.15f), new Vector3(w / 2, 0, d / 2 + 0.15f), new Vector3(0, 1.8f, d / 2 + 0.15f));
        // The first two corners are swapped compared with the front gable, so that this triangle
        // faces -z, away from the cabin.
        b.AddFlatTriangle(new Vector3(w / 2, 0, -d / 2 - 0.15f), new Vector3(-w / 2, 0, -d / 2 - 0.15f), new Vector3(0, 1.8f, -d / 2 - 0.15f));
        b.Pop();
        b.Color = Roof;
        // The slab is turned about its own centre first and then moved; in the other order it
        // would swing around the cabin's origin. Its inner end lands near x = 0, y = 4.68, where
        // the mirrored slab meets it to form the ridge.
        b.Push(Matrix4x4.CreateRotationZ(0.62f) * Matrix4x4.CreateTranslation(-1.6f, wall + 0.95f, 0));
        // One metre deeper than the cabin, so the roof overhangs by 0.5 at front and back.
        b.AddBox(Vector3.Zero, new Vector3(3.9f, 0.15f, d + 1f));
        b.Pop();
        b.Push(Matrix4x4.CreateRotationZ(-0.62f) * Matrix4x4.CreateTranslation(1.6f, wall + 0.95f, 0));
        b.AddBox(Vector3.Zero, new Vector3(3.9f, 0.15f, d + 1f));
        b.Pop();
        // Door, chimney, porch step.
        b.Color = Door;
        // The log face lies at d / 2 + 0.15 and the door's front at d / 2 + 0.2, so it stands out
        // by 0.05 instead of vanishing in the wall.
        b.AddBox(new Vector3(-1.2f, 1.0f, d / 2 + 0.17f), new Vector3(1f, 2f, 0.06f));
        b.Color = Stones;
        // The top reaches 2.6 + 1.6 + 1.1 = 5.3, well above the ridge.
        b.AddBox(new Vector3(w / 2 - 0.8f, wall + 1.6f, -1f), new Vector3(0.6f, 2.2f, 0.6f));
        b.Color = Plank;
        b.AddBox(new Vector3(0, 0.08f, d / 2 + 0.8f), new Vector3(w, 0.16f, 1.2f));
    });

    private static SceneObject Cabin(Runtime runtime, Transform? parent)
    {
        var o = new SceneObject(runtime, "Cabin", parent) { Layer = LayerMask.CastShadows };
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = CabinMesh();
        r.material = VegetationModels.Material;
        // A warm window: the one light in the forest that is not the player's.
        var win = new SceneObject(runtime, "Window", o.Transform);
        // The same 0.17 as the door keeps the pane in front of the logs.
        win.Transform.LocalPosition = new Vector3(1.3f, 1.4f, CabinSize.Y / 2 + 0.17f);
        var wr = win.AddComponent<MeshRenderer>();
        wr.mesh = MeshCache.Get("window", b => b.AddBox(Vector3.Zero, new Vector3(1.0f, 0.7f, 0.05f)));
        wr.material = ContentMaterials.Glow("window", new Color(1f, 0.7f, 0.35f), 0.8f);
        wr.castShadows = false;
        var light = new SceneObject(runtime, "WindowLight", o.Transform).AddComponent<Light>();
        // About a metre in front of the pane, so the light falls on the ground and wall outside.
        light.Transform.LocalPosition = new Vector3(1.3f, 1.4f, CabinSize.Y / 2 + 1.2f);
        light.type = LightType.Point;
        light.color = new Color(1f, 0.65f, 0.3f);
        light.intensity = 0.6f;
        light.range = 7f;
        return o;
    }

    public static Mesh CampfireMesh() => MeshCache.Get("campfire", b =>
    {
        b.Color = Stones;
        for (var k = 0; k < 9; k++)
        {
            // Nine stones, 40 degrees apart, on a ring of radius 0.65.
            var a = k * MathF.Tau / 9;
            var start = b.VertexCount;
            b.AddEllipsoid(new Vector3(MathF.Cos(a) * 0.65f, 0.08f, MathF.Sin(a) * 0.65f), new Vector3(0.18f, 0.13f, 0.15f), 5, 3);
            // Tints from this stone's first vertex on, so earlier stones keep their shade; the
            // factor steps through 0.8, 0.85, 0.9 and 0.95.
            b.Tint(start, _ => 0.8f + 0.05f * (k % 4));
        }
        b.Color = ContentMaterials.Rgb(60, 42, 30);
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.Tau / 4 + 0.4f;
            var outer = new Vector3(MathF.Cos(a) * 0.55f, 0.05f, MathF.Sin(a) * 0.55f);
            // Four logs, a quarter turn apart, lean together at one point 0.42 above the ground.
            b.AddLimb(outer, new Vector3(0, 0.42f, 0), 0.07f, 0.05f, 5);
        }
    });

    private static SceneObject Campfire(Runtime runtime, Transform? parent)
    {
        var o = new SceneObject(runtime, "Campfire", parent);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = CampfireMesh();
        r.material = VegetationModels.Material;
        var embers = new SceneObject(runtime, "Embers", o.Transform);
        var er = embers.AddComponent<MeshRenderer>();
        // A flat mound of radius 0.4, which fits inside the stones' inner edge at about 0.47.
        er.mesh = MeshCache.Get("embers", b => b.AddEllipsoid(new Vector3(0, 0.1f, 0), new Vector3(0.4f, 0.12f, 0.4f), 6, 3));
        er.material = ContentMaterials.Glow("embers", new Color(1f, 0.35f, 0.08f), 1.2f);
        er.castShadows = false;
        var light = new SceneObject(runtime, "FireLight", o.Transform).AddComponent<Light>();
        // Placed above the logs' meeting point at 0.42, so the wood does not enclose the light.
        light.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        light.type = LightType.Point;
        light.color = new Color(1f, 0.55f, 0.2f);
        light.intensity = 1.2f;
        light.range = 12f;
        return o;
    }

    /// <summary>A wooden crate of about 0.8 m with a darker frame.</summary>
    public static Mesh CrateMesh(float size = 0.8f, Color? wood = null)
    {
        // Built anew on each call and not cached, since size and colour are the caller's choice;
        // without a colour it takes the plank colour.
        var b = new MeshBuilder();
        BuildCrate(b, size, wood ?? Plank);
        return b.ToMesh("crate");
    }

    private static void BuildCrate(MeshBuilder b, float size, Color c)
    {
        b.Color = c;
        // The crate stands on y = 0. The box is 4 % smaller than the crate, so its faces sit
        // behind the frame.
        b.AddBox(new Vector3(0, size / 2, 0), new Vector3(size * 0.96f, size * 0.96f, size * 0.96f));
        b.Color = ContentMaterials.Shade(c, 0.6f);
        var h = size / 2; var e = size * 0.08f;
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The four corner posts, set in by half their thickness so their outer faces lie
                // exactly at the crate's size.
                b.AddBox(new Vector3(sx * (h - e / 2), h, sz * (h - e / 2)), new Vector3(e, size, e));
                // Here sx chooses bottom or top instead of left or right. At size 0.8 the beams
                // along x are centred at 0.032 and 0.768.
                b.AddBox(new Vector3(0, h + sx * (h - e / 2), sz * (h - e / 2)), new Vector3(size, e, e));
            }
    }

    private static SceneObject Crate(Runtime runtime, Transform? parent, int variant)
    {
        var o = new SceneObject(runtime, "Crate", parent);
        var r = o.AddComponent<MeshRenderer>();
        // Variants repeat in threes with sizes 0.7, 0.8 and 0.9; variant 4 gives step 1 and so
        // 0.8. The step is part of the cache key because the size depends on it.
        var step = variant % 3;
        r.mesh = MeshCache.Get("crate" + step, b =>
        {
            BuildCrate(b, 0.7f + 0.1f * step, Plank);
            return "crate";
        });
        r.material = VegetationModels.Material;
        return o;
    }
}
