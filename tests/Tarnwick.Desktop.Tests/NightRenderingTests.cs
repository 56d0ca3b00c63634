/*
 * Tests the renderer's decisions on the processor side, reading back the lists and values that
 * drawing would use. SceneContents.Collect sorts a runtime's renderers into groups, and
 * DrawList.Build turns a group into instances for one view cone. LitVariant names a shader and
 * reduces equivalent ones to one canonical form, and ShaderWarmUp plans which of them to prepare.
 * The other tests work on ground cover, quality profiles, light slots and eye glints. Scenes are
 * stepped before they are collected.
 */
using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Settings;
using Tarnwick.Engine;

namespace Tarnwick.Desktop.Tests;

/// <summary>The renderer's choices that need no window: what casts, what counts as the hands, how the ground cover thins.</summary>
public sealed class NightRenderingTests
{
    /// <summary>
    /// The mesh is a single triangle, which is enough for counting. Each call makes its own mesh
    /// and material, so CountOf on a mesh identifies one object, and a test can alter one material
    /// without touching another.
    /// </summary>
    private static MeshRenderer Box(Runtime rt, string name, Transform? parent, Vector3 at, bool casts = true, MaterialMode mode = MaterialMode.Lit)
    {
        var o = new SceneObject(rt, name, parent);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        var mesh = new Mesh(name);
        mesh.SetData([new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, 1, 0)], [0, 1, 2]);
        r.mesh = mesh;
        r.material = new Material(name) { mode = mode };
        r.castShadows = casts;
        return r;
    }

    [Fact]
    public void HandsUnderTheViewAreSetApartAndOnlyOpaqueCastersReachTheShadowPass()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var head = new SceneObject(rt, "Head", null);
        var cam = head.AddComponent<Camera>();
        // About 0.66 m from the camera it hangs under, which makes it a view model. Being a child
        // of the camera is not enough for that, as the ghost below shows.
        var hands = Box(rt, "Hands", head.Transform, new Vector3(0.2f, -0.2f, 0.6f));
        // The placement ghost rides under the camera too, but stands out in the world.
        var ghost = Box(rt, "Ghost", head.Transform, new Vector3(0f, -1.5f, 4f), casts: false);
        var trunk = Box(rt, "Trunk", null, new Vector3(0f, 0f, 8f));
        var bush = Box(rt, "Bush", null, new Vector3(1f, 0f, 8f), casts: false);
        var smoke = Box(rt, "Smoke", null, new Vector3(-1f, 0f, 8f), mode: MaterialMode.Transparent);
        rt.Step();

        var contents = new SceneContents();
        contents.Collect(rt);
        Assert.Equal([hands], contents.ViewModels);
        // Sorted by name because the order of collection is not part of the check. The hands are
        // absent here, so they are not drawn twice, and absent from the casters too although their
        // castShadows is true.
        Assert.Equal(new[] { ghost, trunk, bush, smoke }.OrderBy(r => r.Object.Name), contents.Renderers.OrderBy(r => r.Object.Name));
        // The transparent smoke is listed as a caster; the pass leaves its material out.
        Assert.Equal(new[] { trunk, smoke }.OrderBy(r => r.Object.Name), contents.Casters.OrderBy(r => r.Object.Name));

        // A 60 degree view along +z. The four objects stand 4 to 8 m ahead, well inside the cone
        // and the 50 m reach, so culling plays no part in the counts.
        var cone = ViewCone.Create(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 1f);
        var all = new DrawList();
        all.Build(contents.Renderers, cam, cone, 50f);
        Assert.Equal(4, all.InstanceCount);
        var casters = new DrawList();
        casters.Build(contents.Casters, cam, cone, 50f, castersOnly: true);
        // Two casters are listed, but castersOnly drops the transparent one; the mesh count then
        // shows that the trunk is the one left.
        Assert.Equal(1, casters.InstanceCount);
        Assert.Equal(1, casters.CountOf(trunk.mesh!));
    }

    [Fact]
    public void DistantCastersCastWithTheirFarMeshLongBeforeTheViewSwitches()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var cam = new SceneObject(rt, "Head", null).AddComponent<Camera>();
        var far = new Mesh("far");
        far.SetData([new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0, 1, 0)], [0, 1, 2]);
        // Both trees share the far mesh, so counting it covers them together, while their own
        // meshes tell them apart.
        MeshRenderer Tree(string name, float z)
        {
            var r = Box(rt, name, null, new Vector3(0f, 0f, z));
            r.lowDetailMesh = far;
            r.lodDistance = 70f;
            return r;
        }
        // The trees stand 5 m before and 5 m beyond the shadow pass's switching distance. Both
        // must also be nearer than lodDistance, or the view itself would already use the far mesh.
        var near = Tree("Near", DrawList.CasterLowDetailDistance - 5f);
        var middle = Tree("Middle", DrawList.CasterLowDetailDistance + 5f);
        rt.Step();
        var contents = new SceneContents();
        contents.Collect(rt);
        var cone = ViewCone.Create(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, 1f);
        var view = new DrawList();
        view.Build(contents.Renderers, cam, cone, 100f);
        // The view still draws both trees in full detail, so the far mesh counted below comes from
        // the shadow pass's own distance.
        Assert.Equal(0, view.CountOf(far));
        var shadows = new DrawList();
        shadows.Build(contents.Casters, cam, cone, 100f, castersOnly: true);
        Assert.Equal(1, shadows.CountOf(near.mesh!));
        Assert.Equal(1, shadows.CountOf(far));
        // The far mesh has to replace the detailed one, not be drawn in addition to it.
        Assert.Equal(0, shadows.CountOf(middle.mesh!));
    }

    /// <summary>
    /// Lays a square grid centred on the origin, edges included: spacing 1 and half 60 give 121 x
    /// 121 = 14641 points. The points and scales arrays must have the same length, so the scales
    /// are made from the points.
    /// </summary>
    private static GroundCover Lawn(Runtime rt, float spacing, float half)
    {
        var o = new SceneObject(rt, "Cover", null);
        var cover = o.AddComponent<GroundCover>();
        var pts = new List<Vector4>();
        for (var z = -half; z <= half; z += spacing)
            for (var x = -half; x <= half; x += spacing)
                pts.Add(new Vector4(x, 0f, z, 0f));
        var mesh = new Mesh("blade");
        mesh.SetData([new(0, 0, 0), new(0.1f, 0, 0), new(0, 0.3f, 0)], [0, 1, 2]);
        cover.layers.Add(new GroundCoverLayer { mesh = mesh, material = new Material("grass"), points = pts.ToArray(), scales = pts.Select(_ => 1f).ToArray() });
        return cover;
    }

    /// <summary>
    /// Counts the instances whose ground distance from the origin is at least from and less than
    /// to, so neighbouring rings do not share one. This equals the distance from the viewer only
    /// while the viewer stands at x = z = 0.
    /// </summary>
    private static int Within(GroundCoverDraw draw, float from, float to)
    {
        var n = 0;
        foreach (var b in draw.Batches)
            for (var i = 0; i < b.Count; i++)
            {
                // Raylib layout: the translation is the fourth column, z flipped.
                var m = b.Transforms[i];
                var d = new Vector2(m.M14, -m.M34).Length();
                if (d >= from && d < to) n++;
            }
        return n;
    }

    [Fact]
    public void GroundCoverThinsWithDistanceAndDensityAndStaysInView()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var cover = Lawn(rt, 1f, 60f);
        var draw = new GroundCoverDraw();
        // Looking north from the middle of the lawn, 1.5 m up.
        var cone = ViewCone.Create(new Vector3(0, 1.5f, 0), Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f);
        draw.Build([cover], cone, 30f, 1f);
        var near = Within(draw, 0f, 10f);
        // The divisors further down are ring areas without their common factor: 30² - 20² = 500
        // for this ring and 10² = 100 for the near one. Both lie in the same wedge, so its angle
        // cancels out.
        var far = Within(draw, 20f, 30f);
        Assert.True(near > 0 && far > 0, $"near {near}, far {far}");
        // The cover was asked to reach 30 m and gets a margin of 6 m. The lawn itself goes on to
        // 60 m, so an empty outer ring is the work of the distance limit.
        Assert.Equal(0, Within(draw, 36f, 100f));
        // Per square metre of the same wedge, the far ring holds fewer than the near one.
        Assert.True(far / 500f < near / 100f * 0.6f, $"the far ring is thinner: {far} over 500 against {near} over 100");
        // The view looks along +z from z = 0, and negating M34 gives back the world z, so a
        // negative result lies behind the eye.
        Assert.All(draw.Batches, b =>
        {
            for (var i = 0; i < b.Count; i++) Assert.True(-b.Transforms[i].M34 > -CellBehind, "nothing well behind the view");
        });

        // The same object is built again. Build must replace the earlier batches, or the counts
        // would add up and the comparison with near would mean nothing.
        draw.Build([cover], cone, 30f, 0.5f);
        var halfNear = Within(draw, 0f, 10f);
        // Half the density should keep about half the blades; the range of 40 to 60 percent allows
        // for which ones happen to be dropped.
        Assert.InRange(halfNear, near * 0.4, near * 0.6);
        // Density 0 must yield no instances at all, not a thin remainder.
        draw.Build([cover], cone, 30f, 0f);
        Assert.Equal(0, draw.InstanceCount);
    }

    // Culling is by whole cells and conservative: a cell straddling the eye may reach a little behind.
    private const float CellBehind = GroundCoverDraw.CellSize * 2f;

    [Fact]
    public void QualityLevelsOrderTheirCostsAndTheBrightnessMarkFollowsTheGamma()
    {
        var low = QualityProfile.For(GraphicsQuality.Low);
        var medium = QualityProfile.For(GraphicsQuality.Medium);
        var high = QualityProfile.For(GraphicsQuality.High);
        Assert.False(low.Shadows);
        Assert.True(medium.ShadowMapSize < high.ShadowMapSize);
        // Shadows reach at least to where the torch is down to a tenth (~24 m); high to the end of its fall-off.
        Assert.True(medium.ShadowDistance >= 24f && medium.ShadowDistance <= high.ShadowDistance);
        Assert.True(low.GroundCoverDensity < medium.GroundCoverDensity && medium.GroundCoverDensity < high.GroundCoverDensity);
        Assert.True(low.GroundCoverDistance < high.GroundCoverDistance && low.DrawDistance <= high.DrawDistance);

        // At the default the mark is as dark as the night draws it; brighter settings lift it.
        Assert.Equal((byte)MathF.Round(BrightnessScreen.MarkLevel * 255f), BrightnessScreen.MarkByte(DesktopSettings.DefaultBrightness));
        Assert.True(BrightnessScreen.MarkByte(1.5f) > BrightnessScreen.MarkByte(1f) && BrightnessScreen.MarkByte(0.5f) < BrightnessScreen.MarkByte(1f));
        // One step is 0.1, upwards or downwards by the sign of the second argument. At either
        // limit a further step outwards leaves the value where it is.
        Assert.Equal(1.1f, BrightnessScreen.Stepped(1f, 1), 3);
        Assert.Equal(DesktopSettings.MaxBrightness, BrightnessScreen.Stepped(DesktopSettings.MaxBrightness, 1));
        Assert.Equal(DesktopSettings.MinBrightness, BrightnessScreen.Stepped(DesktopSettings.MinBrightness, -1));
    }

    [Fact]
    public void ShaderVariantsCompileInOnlyWhatTheDrawUses()
    {
        // The starting point for the variants below, which change a few fields with a
        // with-expression, so a difference in the result can be traced to those fields.
        var torchAndFlare = new LitVariant(Instanced: true, Textured: false, Lit: true, EyeShine: false, TorchTaps: 4, FlareTaps: 9, NightVision: false, Gamma: false, Spots: 1, Points: 2);
        var d = torchAndFlare.Defines();
        Assert.Contains("#define TORCH_TAPS 4", d);
        Assert.Contains("#define FLARE_TAPS 9", d);
        Assert.Contains("#define POINTS 2", d);
        // A feature that is switched off must not appear by name, while counts are still defined
        // when they are 0, as the unlit variant shows.
        Assert.DoesNotContain("TEXTURED", d);
        Assert.DoesNotContain("GAMMA", d);

        // An unlit material samples no shadow and adds no light, whatever the view holds: one shader for all of them.
        var unlit = torchAndFlare with { Lit = false };
        // Canonical maps variants that would draw the same to one value. These two differ just in
        // tap and point counts, which an unlit material does not use, so they must come out equal
        // and can share a shader.
        Assert.Equal((torchAndFlare with { Lit = false, TorchTaps = 0, FlareTaps = 0, Points = 0 }).Canonical(), unlit.Canonical());
        Assert.Contains("#define TORCH_TAPS 0", unlit.Defines());
        Assert.Contains("#define POINTS 0", unlit.Defines());
        // No torch, no shine and no torch shadow; no point light, no flare shadow; the trail-camera look has no gamma.
        var dark = torchAndFlare with { Spots = 0, Points = 0, EyeShine = true };
        // The expected value is spelled out and not reduced itself, which also shows that
        // Canonical leaves the remaining fields as they were, such as Lit and Instanced.
        Assert.Equal(dark with { EyeShine = false, TorchTaps = 0, FlareTaps = 0 }, dark.Canonical());
        // Night vision and gamma are both requested here, and night vision wins.
        var camera = torchAndFlare with { NightVision = true, Gamma = true };
        Assert.Contains("NIGHT_VISION", camera.Defines());
        Assert.DoesNotContain("GAMMA", camera.Defines());
        Assert.False(camera.Canonical().Gamma);
    }

    /// <summary>
    /// Rounding up keeps the number of shader variants small: 5 lights use the eight-slot shader
    /// and leave three slots over, which then have to be dark.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(8, 8)]
    public void PointLightSlotsAreExactUpToFourThenEight(int lights, int slots) => Assert.Equal(slots, LitVariant.PointSlots(lights));

    [Fact]
    public void TheWarmUpCoversEveryLookOfTheScenesMaterialsTemplatesIncludedAtEverySlotCount()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var trunk = Box(rt, "Trunk", null, Vector3.Zero);
        Box(rt, "Stone", null, Vector3.One);
        // A template waiting to be copied in: inactive, with a textured smoke and a lit body.
        var template = new SceneObject(rt, "Flare", null);
        Box(rt, "Smoke", template.Transform, Vector3.Zero, mode: MaterialMode.Transparent).material!.texture = new Texture2D(64, 64);
        Box(rt, "Body", template.Transform, Vector3.Zero).material!.texture = new Texture2D(30, 20) { Smooth = false };
        template.SetActive(false);
        Box(rt, "Eyes", null, Vector3.Zero).material!.eyeShine = 2f;
        // A trail camera's screen waits for its first picture.
        Box(rt, "Screen", null, Vector3.Zero, mode: MaterialMode.Unlit).material!.renderTexture = new RenderTexture(256, 144);
        var cover = new SceneObject(rt, "Cover", null).AddComponent<GroundCover>();
        cover.layers.Add(new GroundCoverLayer { material = new Material("grass") { texture = new Texture2D(32, 32) } });
        rt.Step();
        // Materials are gathered from both scenes, since objects in either can come into view.
        Scene[] scenes = [rt.ActiveScene, rt.PersistentScene];

        var looks = ShaderWarmUp.Looks(scenes).Select(l => l.Item1).ToList();
        // Seven materials come down to five looks, because those that draw alike are listed once;
        // trunk and stone are such a pair.
        Assert.Equal(5, looks.Count);
        Assert.Contains(new ShaderWarmUp.Look(false, true, false, false, false, false), looks);
        Assert.Contains(new ShaderWarmUp.Look(true, false, false, true, true, true), looks);
        Assert.Contains(new ShaderWarmUp.Look(true, true, false, false, false, false), looks);
        Assert.Contains(new ShaderWarmUp.Look(false, true, true, false, false, false), looks);
        Assert.Contains(new ShaderWarmUp.Look(true, true, false, false, true, true), looks);
        // A look comes with a material to draw it with. For the plain lit look that is the
        // trunk's, not the stone's, which has the same look.
        Assert.Same(trunk.material, ShaderWarmUp.Looks(scenes).First(l => !l.Item1.Textured && !l.Item1.EyeShine).Item2);

        // Every slot count a view can compile, plain and instanced, for each lit look; one draw for the unlit one.
        var slots = Enumerable.Range(0, Shaders.MaxPoints + 1).Select(LitVariant.PointSlots).Distinct().Order().ToArray();
        var medium = ShaderWarmUp.Items(scenes, QualityProfile.For(GraphicsQuality.Medium));
        // Four lit looks, plain and instanced, at each slot count, plus the unlit look plain and
        // instanced with no lights. Six slot counts would make 4 * 2 * 6 + 2 = 50.
        Assert.Equal(4 * 2 * slots.Length + 2, medium.Count);
        Assert.Equal(slots, medium.Where(i => i.Look.Lit).Select(i => LitVariant.PointSlots(i.Points)).Distinct().Order());
        Assert.DoesNotContain(medium, i => i.FlareMap);
        Assert.All(medium.Where(i => !i.Look.Lit), i => Assert.Equal(0, i.Points));
        // High also draws the flare's map, which needs a point light in slot 0; low has no maps at all.
        var high = ShaderWarmUp.Items(scenes, QualityProfile.For(GraphicsQuality.High));
        // The flare's map doubles the lit items except those with no point light, hence the slot
        // count less one. Six slot counts would add 40.
        Assert.Equal(medium.Count + 4 * 2 * (slots.Length - 1), high.Count);
        Assert.All(high.Where(i => i.FlareMap), i => Assert.True(i.Points > 0));
        // Low has no shadows and yet as many items as medium, so the torch's shadow map does not
        // multiply the plan.
        Assert.Equal(medium.Count, ShaderWarmUp.Items(scenes, QualityProfile.For(GraphicsQuality.Low)).Count);

        // Planned once per scene, quality and gamma.
        var warm = new ShaderWarmUp();
        // Plan answers true when it has queued something. Repeating it with the same scenes,
        // quality and gamma queues nothing.
        Assert.True(warm.Plan(rt.ActiveScene, rt.PersistentScene, QualityProfile.For(GraphicsQuality.Medium), false));
        Assert.Equal(medium.Count, warm.Pending);
        Assert.False(warm.Plan(rt.ActiveScene, rt.PersistentScene, QualityProfile.For(GraphicsQuality.Medium), false));
        Assert.True(warm.Plan(rt.ActiveScene, rt.PersistentScene, QualityProfile.For(GraphicsQuality.Medium), true));
        // Another gamma setting needs other shaders. They join the queue without replacing what is
        // still pending, so the count doubles.
        Assert.Equal(2 * medium.Count, warm.Pending);
        Assert.True(warm.TryNext(out var first));
        // Items leave in the order they were planned, so the first plan is served before the
        // second.
        Assert.Equal(medium[0], first);
    }

    [Fact]
    public void ASwitchedOffTorchLeavesADarkTorchInItsSlot()
    {
        // No spot is lit, yet the call raises SpotCount to 1. The lighting thus asks for the same
        // one-spot shader with the torch on or off.
        var none = new FrameLighting { SpotCount = 0 };
        none.DarkTorchIfNone();
        Assert.True(none.TorchDark);
        Assert.Equal(1, none.SpotCount);
        Assert.Equal(Vector3.Zero, none.SpotColor[0]);
        // Out of reach everywhere, with a cone whose edges do not meet (no division by zero in the profile).
        Assert.True(none.SpotPos[0].Y < -1e4f && none.SpotRange[0] < 1f && none.SpotCosOuter[0] < none.SpotCosInner[0] && none.SpotCosInner[0] < 1f);

        var on = new FrameLighting { SpotCount = 1 };
        on.SpotColor[0] = Vector3.One;
        // With a spot present the call must change nothing, so the colour set above is still
        // there.
        on.DarkTorchIfNone();
        Assert.False(on.TorchDark);
        Assert.Equal(Vector3.One, on.SpotColor[0]);
        Assert.Null(on.TorchMap);
    }

    [Fact]
    public void SlotsBeyondTheLightsInViewAreDark()
    {
        var f = new FrameLighting { PointCount = 2 };
        // Slots beyond the two in use are filled with bright values too, as if left over from
        // another view; otherwise their darkness afterwards would prove nothing.
        for (var i = 0; i < Shaders.MaxPoints; i++) { f.PointColor[i] = Vector3.One; f.PointRange[i] = 10f; }
        f.ClearUnusedPoints();
        // Index 1 is the last slot in use with a count of 2, so this guards the boundary against
        // clearing one too many.
        Assert.Equal(Vector3.One, f.PointColor[1]);
        for (var i = 2; i < Shaders.MaxPoints; i++)
        {
            Assert.Equal(Vector3.Zero, f.PointColor[i]);
            // Far below the map and with a tiny reach, so the attenuation is zero everywhere too.
            Assert.True(f.PointPos[i].Y < -1e4f && f.PointRange[i] < 1f);
        }
    }

    [Fact]
    public void EyesFacingTheTorchGlintAndTheGlintStaysAFewPixelsWideFarAway()
    {
        using var rt = new Runtime(new ManualClock(), seed: 1);
        var torch = new SceneObject(rt, "Torch", null).AddComponent<Light>();
        torch.type = LightType.Spot;
        torch.range = 40f;
        torch.spotAngle = 50f;
        rt.Step();
        // The height one pixel covers at 1 m in a view 60 degrees and 720 pixels high: 2 *
        // tan(30°) / 720, about 0.0016 m. It grows in proportion to distance.
        var pixel = 2f * MathF.Tan(30f * MathF.PI / 180f) / 720f;
        // The eyes look back along -z to the torch at the origin, which also serves as the
        // viewer's position.
        var towards = -Vector3.UnitZ;
        var near = EyeGlints.Glint(new Vector3(0f, 0f, 5f), towards, 5f, torch, Vector3.Zero, pixel, 0.03f);
        var far = EyeGlints.Glint(new Vector3(0f, 0f, 25f), towards, 5f, torch, Vector3.Zero, pixel, 0.03f);
        Assert.NotNull(near);
        Assert.NotNull(far);
        Assert.True(near.Value.Bright > far.Value.Bright);
        // Near, the eye's own size; far, never under a few pixels.
        Assert.Equal(0.03f * 1.3f, near.Value.Radius, 4);
        // At 25 m one pixel covers about 0.04 m, already a little more than the eye's own 0.03 *
        // 1.3 = 0.039 m, so the minimum size takes over.
        Assert.Equal(EyeGlints.MinPixels * pixel * 25f, far.Value.Radius, 1e-3f);
        // Pulled towards the viewer, off the face.
        Assert.True(near.Value.At.Z < 5f);

        // The same place as the near glint, but looking away from the torch, so nothing is
        // reflected.
        Assert.Null(EyeGlints.Glint(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 5f, torch, Vector3.Zero, pixel, 0.03f));
        // This eye does face the torch and is within range at about 9.4 m, but it lies 58 degrees
        // off the axis, outside the cone's 25 degrees to each side.
        Assert.Null(EyeGlints.Glint(new Vector3(8f, 0f, 5f), Vector3.Normalize(new Vector3(-8f, 0f, -5f)), 5f, torch, Vector3.Zero, pixel, 0.03f));
        // One metre past the torch's range of 40 m.
        Assert.Null(EyeGlints.Glint(new Vector3(0f, 0f, 41f), towards, 5f, torch, Vector3.Zero, pixel, 0.03f));
        // A shine of 0 gives no glint even where light and direction are right.
        Assert.Null(EyeGlints.Glint(new Vector3(0f, 0f, 5f), towards, 0f, torch, Vector3.Zero, pixel, 0.03f));
    }

    /// <summary>
    /// The second argument, 0.9, is the cosine that bounds the cone. On the axis the profile is
    /// about 2.02, at a cosine equal to the bound a faint 0.07 is left, and far outside it is 0,
    /// compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.02f)]
    [InlineData(0.9f, 0.07f)]
    [InlineData(0.5f, 0f)]
    public void TheGlintFollowsTheShadersTorchProfile(float cosine, float expected) => Assert.Equal(expected, EyeGlints.TorchProfile(cosine, 0.9f), 2);
}
