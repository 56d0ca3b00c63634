/*
 * Checks the answers of the physics queries: rays, line and sphere casts, overlaps and point
 * tests. Many tests place a few shapes with PhysicsFixture and compare with distances worked out
 * by hand. Others scatter shapes from a fixed seed and compare with a slow reference, such as
 * marching along the ray or testing each collider in turn. The Physics calls name no runtime, so
 * each test creates its own first and disposes it at the end.
 */
using System.Numerics;
using static Tarnwick.Engine.Tests.PhysicsFixture;

namespace Tarnwick.Engine.Tests;

public sealed class PhysicsQueryTests
{
    /// <summary>
    /// Distances run to the surface, not the centre: the sphere 10 m away with radius 0.5 is hit at
    /// 9.5, and the log centred at x = 80, 5 m long, ends at 82.5, which is 7.5 from x = 90. The
    /// terrain row is written for y = 0.1 x and is shifted in the test.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3> RayCases => new()
    {
        // shape, origin, direction, expected distance, expected point, expected normal
        { "box", new Vector3(0, 1, -10), Vector3.UnitZ, 9f, new Vector3(0, 1, -1), -Vector3.UnitZ },
        { "box", new Vector3(10, 1.5f, 0), -Vector3.UnitX, 9f, new Vector3(1, 1.5f, 0), Vector3.UnitX },
        { "sphere", new Vector3(20, 1, -10), Vector3.UnitZ, 9.5f, new Vector3(20, 1, -0.5f), -Vector3.UnitZ },
        { "capsule", new Vector3(40, 3, -10), Vector3.UnitZ, 9.7f, new Vector3(40, 3, -0.3f), -Vector3.UnitZ },
        { "capsule top", new Vector3(40, 20, 0), -Vector3.UnitY, 14f, new Vector3(40, 6, 0), Vector3.UnitY },
        { "log", new Vector3(80, 15, 1), -Vector3.UnitY, 9.5f, new Vector3(80, 5.5f, 1), Vector3.UnitY },
        { "log", new Vector3(90, 5, 1), -Vector3.UnitX, 7.5f, new Vector3(82.5f, 5, 1), Vector3.UnitX },
        { "terrain", new Vector3(60, 50, 5), -Vector3.UnitY, 50f - 0.1f * 60f, new Vector3(60, 6, 5), Vector3.Normalize(new Vector3(-0.1f, 1, 0)) },
    };

    /// <summary>
    /// The shapes stand 20 m or more apart along x, and the sloping terrain stays below them: it is
    /// at y = 3 under the log, whose underside is at 4.5. A case's ray therefore meets its own
    /// shape first.
    /// </summary>
    private static Runtime Scene()
    {
        var rt = NewRuntime();
        Terrain(rt, 200f, (x, z) => 0.1f * x, new Vector3(-100f, -5f, -100f));
        Box(rt, "box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Sphere(rt, "sphere", new Vector3(20, 1, 0), 0.5f);
        Trunk(rt, "capsule", new Vector3(40, 0, 0), radius: 0.3f, height: 6f);
        // A fallen log: a capsule along x, 5 m long with radius 0.5, centred at (80, 5, 1).
        var log = new SceneObject(rt, "log");
        log.Transform.Position = new Vector3(80, 5, 1);
        var c = log.AddComponent<CapsuleCollider>();
        // Lays the capsule along x; the height of 5 includes the round ends, so it spans x 77.5 to
        // 82.5.
        c.direction = 0;
        c.radius = 0.5f;
        c.height = 5f;
        return rt;
    }

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RayReportsFirstHitPointNormalAndDistance(string shape, Vector3 origin, Vector3 dir, float distance, Vector3 point, Vector3 normal)
    {
        using var rt = Scene();
        // Trunk puts its capsule on the CastShadows layer, so that layer has to be in the mask
        // beside Default.
        var mask = LayerMask.GetMask("Default", "CastShadows", "Terrain");
        if (shape == "terrain") mask = LayerMask.GetMask("Terrain");
        // The terrain here has y = -5 + 0.1 x, so the expected terrain point shifts by -5.
        if (shape == "terrain") { distance += 5f; point -= new Vector3(0, 5, 0); }
        Assert.True(Physics.Raycast(origin, dir, out var hit, 100f, mask), shape);
        // The first word of the case is the object's name, so "capsule top" expects "capsule". The
        // terrain object is spelled with a capital.
        Assert.Equal(shape.Split(' ')[0] == "terrain" ? "Terrain" : shape.Split(' ')[0], hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 3);
        AssertNear(point, hit.Point, 2e-3f);
        AssertNear(normal, hit.Normal, 2e-3f);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    /// <summary>
    /// One object carries two colliders and is moved only through its parent. Each must follow on
    /// its own, whichever of them was switched off during a move.
    /// </summary>
    [Fact]
    public void EveryColliderOfAMovedObjectFollowsItAlsoAfterOneWasSwitchedOffAndOn()
    {
        using var rt = NewRuntime();
        var o = new SceneObject(rt, "two");
        var box = o.AddComponent<BoxCollider>();
        var ball = o.AddComponent<SphereCollider>();
        // Keeps the ball 5 m from the box along z, so a small test sphere can touch one without
        // the other.
        ball.center = new Vector3(0, 0, 5);
        var parent = new SceneObject(rt, "parent");
        o.Transform.SetParent(parent.Transform);
        // Expects both colliders at x and neither at x - 20, where the previous move of 20 m left
        // from.
        void At(float x)
        {
            Assert.True(Physics.CheckSphere(new Vector3(x, 0, 0), 0.1f), $"box at {x}");
            Assert.True(Physics.CheckSphere(new Vector3(x, 0, 5), 0.1f), $"ball at {x}");
            Assert.False(Physics.CheckSphere(new Vector3(x - 20, 0, 0), 0.1f) || Physics.CheckSphere(new Vector3(x - 20, 0, 5), 0.1f), $"left behind {x - 20}");
        }
        rt.Run(1, 0.02);
        parent.Transform.Position = new Vector3(20, 0, 0);
        // No frame runs between the move and this check, so the queries themselves must notice the
        // new position.
        At(20);
        // The box is off while the parent moves to 40, so it has to take up the new position when
        // it is switched on again.
        box.Enabled = false;
        parent.Transform.Position = new Vector3(40, 0, 0);
        Assert.False(Physics.CheckSphere(new Vector3(40, 0, 0), 0.1f));
        box.Enabled = true;
        // Off and on within one frame, with no move between.
        ball.Enabled = false;
        ball.Enabled = true;
        rt.Run(1, 0.02);
        parent.Transform.Position = new Vector3(60, 0, 0);
        rt.Run(1, 0.02);
        // Fails if either collider stayed at 40 after being switched back on.
        At(60);
    }

    /// <summary>
    /// Compares the terrain cast with a march along the same ray in 1 cm steps, using HeightAt as
    /// the reference surface.
    /// </summary>
    [Fact]
    public void TerrainRaysHitTheSurfaceAtTheirFirstCrossing()
    {
        using var rt = NewRuntime();
        var hf = Terrain(rt, 100f, (x, z) => 3f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f), cell: 2f).heightField!;
        var random = new Random(9);
        var hits = 0;
        for (var k = 0; k < 300; k++)
        {
            var o = new Vector3(random.NextSingle() * 90 - 45, 0, random.NextSingle() * 90 - 45);
            // Starts 0.5 to 4.5 m above the surface, so no ray begins underground.
            o.Y = hf.HeightAt(o.X, o.Z) + 0.5f + random.NextSingle() * 4f;
            // The y part is zero or negative, so rays run level or downwards and many of them meet
            // a hill.
            var d = Vector3.Normalize(new Vector3(random.NextSingle() * 2 - 1, -random.NextSingle() * 0.6f, random.NextSingle() * 2 - 1));
            var hit = Physics.Raycast(o, d, out var h, 40f);
            // March the ray finely: the first point under the surface must agree with the cast.
            float? crossing = null;
            for (var t = 0f; t <= 40f; t += 0.01f)
            {
                var p = o + d * t;
                // Beyond the edge there is no surface to compare with, so the march ends without a
                // crossing.
                if (!hf.Contains(p.X, p.Z)) break;
                if (p.Y < hf.HeightAt(p.X, p.Z)) { crossing = t; break; }
            }
            if (crossing == null)
            {
                // With no crossing found, a hit is accepted only outside the field or in the last
                // metre, where the march and the cast may end at slightly different lengths.
                Assert.False(hit && hf.Contains(h.Point.X, h.Point.Z) && h.Distance < 39f, $"ray {k} hit at {h.Distance} but never crosses");
                continue;
            }
            hits++;
            Assert.True(hit, $"ray {k} from {o} missed a crossing at {crossing}");
            // The march notices the surface up to one step late, so the cast may be a little
            // shorter than the crossing but hardly longer.
            Assert.InRange(h.Distance, crossing.Value - 0.02f, crossing.Value + 0.001f);
            Assert.Equal(hf.HeightAt(h.Point.X, h.Point.Z), h.Point.Y, 3);
            Assert.True(Vector3.Dot(h.Normal, Vector3.UnitY) > 0f);
        }
        // Makes sure enough rays really hit; otherwise the test could pass with nothing compared.
        Assert.True(hits > 100);
    }

    /// <summary>
    /// The reference loops over all 400 colliders with the Geometry functions, so a collider that
    /// the query's own search skips shows up as a different hit.
    /// </summary>
    [Fact]
    public void GridWalkFindsTheSameFirstHitAsTestingEveryCollider()
    {
        using var rt = NewRuntime();
        var random = new Random(21);
        var all = new List<Collider>();
        for (var k = 0; k < 400; k++)
        {
            var p = new Vector3(random.NextSingle() * 200 - 100, random.NextSingle() * 6, random.NextSingle() * 200 - 100);
            all.Add((k % 3) switch
            {
                0 => Sphere(rt, "s" + k, p, 0.2f + random.NextSingle()),
                1 => Trunk(rt, "c" + k, p, 0.2f + random.NextSingle() * 0.5f, 2f + random.NextSingle() * 10f, LayerMask.Default),
                _ => Box(rt, "b" + k, p, new Vector3(0.5f + random.NextSingle() * 20f, 0.5f + random.NextSingle() * 3, 0.5f + random.NextSingle() * 2)),
            });
            // Only boxes are turned, which makes their long sides, up to 20.5 m, cross the ground
            // at odd angles.
            if (k % 3 == 2) all[^1].Transform.Rotation = QuaternionMath.Euler(new Vector3(0, random.NextSingle() * 360, 0));
        }
        var hits = 0;
        for (var k = 0; k < 500; k++)
        {
            // Origins reach 10 m beyond the area where the shapes are centred, so some rays come
            // in from outside.
            var o = new Vector3(random.NextSingle() * 220 - 110, random.NextSingle() * 6, random.NextSingle() * 220 - 110);
            var d = Vector3.Normalize(new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 0.4f - 0.2f, random.NextSingle() * 2 - 1));
            Collider? expected = null;
            // Serves as both the ray's length limit and the nearest distance so far, so each hit
            // shortens the search for the remaining colliders.
            var best = 80f;
            foreach (var c in all)
            {
                // The value is dropped; the property is read for its effect, because the Geometry
                // calls below take world-space fields and no frame has run since the shapes were
                // placed.
                _ = c.Bounds;
                float t;
                var hit = c switch
                {
                    SphereCollider s => Geometry.RaySphere(o, d, c.worldCenter, c.worldRadius, best, out t),
                    CapsuleCollider => Geometry.RayCapsule(o, d, c.segA, c.segB, c.worldRadius, best, out t),
                    _ => Geometry.RayBox(o, d, c.worldCenter, c.worldRotation, c.halfExtents, best, out t, out _),
                };
                // The strict comparison keeps the earlier collider if two are equally far.
                if (hit && t < best) { best = t; expected = c; }
            }
            var got = Physics.Raycast(o, d, out var h, 80f);
            Assert.Equal(expected != null, got);
            if (expected == null) continue;
            hits++;
            Assert.Same(expected, h.Collider);
            Assert.Equal(best, h.Distance, 1e-3f);
        }
        Assert.True(hits > 100, $"only {hits} hits");
    }

    [Fact]
    public void RayLengthMaskTriggersAndIgnoredObjectFilterHits()
    {
        using var rt = NewRuntime();
        // The near face is at z = 8, so a ray of 7.9 falls short and one of 8.1 reaches it.
        var wall = Box(rt, "wall", new Vector3(0, 0, 8.5f), new Vector3(4, 4, 1), LayerMask.Shootable);
        var o = Vector3.Zero;
        Assert.False(Physics.Raycast(o, Vector3.UnitZ, 7.9f));
        Assert.True(Physics.Raycast(o, Vector3.UnitZ, 8.1f));
        Assert.False(Physics.Raycast(o, Vector3.UnitZ, 20f, LayerMask.GetMask("Terrain")));
        Assert.True(Physics.Raycast(o, Vector3.UnitZ, 20f, LayerMask.GetMask("Terrain", "Shootable")));
        // The wall is the only object here, so ignoring it leaves nothing to hit.
        Assert.False(Physics.Raycast(o, Vector3.UnitZ, 20f, ignore: wall.Object));

        // Stands in front of the wall, but as a trigger it is passed through unless the call or
        // the global setting asks for triggers.
        var veil = Box(rt, "veil", new Vector3(0, 0, 4), new Vector3(4, 4, 0.2f), trigger: true);
        Assert.True(Physics.Raycast(o, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
        Assert.True(Physics.Raycast(o, Vector3.UnitZ, out hit, 20f, Physics.AllLayers, QueryTriggers.Collide));
        Assert.Same(veil, hit.Collider);
        // Changes what calls without their own trigger argument do, and stays on for the rest of
        // the test. From here the veil is missed only because it is disabled.
        Physics.QueriesHitTriggers = true;
        Assert.True(Physics.Raycast(o, Vector3.UnitZ, out hit, 20f));
        Assert.Same(veil, hit.Collider);

        // Disabled colliders are invisible; a moved one is seen where it is now, before any step.
        veil.Enabled = false;
        Assert.True(Physics.Raycast(o, Vector3.UnitZ, out hit, 20f));
        Assert.Same(wall, hit.Collider);
        wall.Transform.Position = new Vector3(50, 0, 0);
        Assert.False(Physics.Raycast(o, Vector3.UnitZ, 20f));
        Assert.True(Physics.Raycast(o, Vector3.UnitX, out hit, 60f));
        // The wall is now centred at x = 50 and 4 m wide, so its near face is at 48.
        Assert.Equal(48f, hit.Distance, 3);
    }

    [Fact]
    public void LinecastSphereCastAndCheckSphereAnswerTheSameWorld()
    {
        using var rt = NewRuntime();
        var box = Box(rt, "box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        // The box's near face is at z = 9, so a line to 9.5 crosses it and one to 8.9 does not.
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 9.5f), out var hit));
        Assert.Same(box, hit.Collider);
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 8.9f), out _));
        // The direction has length 5, yet the expected distance is in metres: from z = 20 to the
        // far face at 11 is 9.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 20), new Vector3(0, 0, -5)), out hit, 15f));
        Assert.Equal(9f, hit.Distance, 3);
        // Off the face by 0.4: the sphere meets the box's edge 0.3 m before the face plane.
        Assert.True(Physics.SphereCast(new Vector3(1.4f, 0, 0), 0.5f, Vector3.UnitZ, out hit, 20f));
        // The square root of 0.5² - 0.4² is 0.3, and 9 - 0.3 gives 8.7. Started at x = 1.6, the
        // sphere is 0.6 off the side and passes.
        Assert.Equal(8.7f, hit.Distance, 2);
        Assert.False(Physics.SphereCast(new Vector3(1.6f, 0, 0), 0.5f, Vector3.UnitZ, out _, 20f));
        // A radius of 0.5 reaches z = 9.1 from 8.6, past the face at 9, but only 8.9 from 8.4.
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 8.6f), 0.5f));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 8.4f), 0.5f));
    }

    [Fact]
    public void RaycastNonAllocListsEveryHitNearestFirst()
    {
        using var rt = NewRuntime();
        // The far box is created first, so the expected order can only come from distance, not
        // from creation.
        var far = Box(rt, "far", new Vector3(0, 0, 20), Vector3.One);
        var near = Sphere(rt, "near", new Vector3(0, 0, 5), 0.5f);
        var buffer = new RaycastHit[4];
        var n = Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f);
        // The return value is the number of hits written; the rest of the buffer is not part of
        // the answer.
        Assert.Equal(2, n);
        Assert.Same(near, buffer[0].Collider);
        Assert.Same(far, buffer[1].Collider);
        Assert.Equal(19.5f, buffer[1].Distance, 3);
    }

    [Fact]
    public void SphereQueriesFindEveryTrunkInRangeAndNothingOutside()
    {
        using var rt = NewRuntime();
        Terrain(rt, 200f, (x, z) => 0f);
        var random = new Random(3);
        var trunks = new List<CapsuleCollider>();
        for (var i = 0; i < 300; i++)
            trunks.Add(Trunk(rt, "t" + i, new Vector3(random.NextSingle() * 180 - 90, 0, random.NextSingle() * 180 - 90)));
        // At y = 1.7 the centre is level with the straight part of each trunk, so horizontal
        // distance alone decides what is in range.
        var player = new Vector3(5, 1.7f, -3);
        var mask = LayerMask.GetMask("CastShadows");

        // A trunk counts as soon as its surface is touched, so its radius is added to the 40 m.
        bool InRange(CapsuleCollider t) =>
            Vector2.Distance(new Vector2(t.Transform.Position.X, t.Transform.Position.Z), new Vector2(player.X, player.Z)) <= 40f + t.radius;
        var expected = trunks.Where(InRange).Select(t => t.Name).OrderBy(s => s).ToArray();
        // Guards the random layout: roughly 47 of the 300 trunks are expected within range, so
        // neither an empty nor a complete set is being compared.
        Assert.InRange(expected.Length, 20, 150);

        // Names are sorted on both sides because only the set matters here, not the order of the
        // results.
        var overlap = Physics.OverlapSphere(player, 40f, mask).Select(c => c.Name).OrderBy(s => s).ToArray();
        Assert.Equal(expected, overlap);
        // A zero-length sweep reports the same set, each at distance 0, and not the terrain (other layer).
        var swept = Physics.SphereCastAll(player, 40f, Vector3.UnitY, 0f, mask);
        Assert.Equal(expected, swept.Select(h => h.Collider!.Name).OrderBy(s => s).ToArray());
        Assert.All(swept, h => Assert.Equal(0f, h.Distance));
        // With all layers the terrain under the player is touched too.
        Assert.Contains(Physics.OverlapSphere(player, 40f), c => c is TerrainCollider);
    }

    [Fact]
    public void SphereCastReportsHitsAlongTheWayNearestFirst()
    {
        using var rt = NewRuntime();
        var box = Box(rt, "box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        var trunk = Trunk(rt, "trunk", new Vector3(0.5f, -3, 5), 0.3f, 6f, LayerMask.Default);
        // Its surface is 2.5 m from the line of the cast, out of reach of a radius of 0.5.
        Sphere(rt, "aside", new Vector3(3, 0, 7), 0.5f);
        var buffer = new RaycastHit[8];
        var n = Physics.SphereCastNonAlloc(Vector3.Zero, 0.5f, Vector3.UnitZ, buffer, 30f);
        Assert.Equal(2, n);
        Assert.Same(trunk, buffer[0].Collider);
        Assert.Same(box, buffer[1].Collider);
        // The sphere's centre stops one radius before the face: 9 - 0.5 = 8.5. The hit point two
        // lines down is on the face itself, at z = 9.
        Assert.Equal(8.5f, buffer[1].Distance, 2);
        AssertNear(-Vector3.UnitZ, buffer[1].Normal, 0.02f);
        Assert.Equal(9f, buffer[1].Point.Z, 2);
        // The trunk is grazed off-centre: the sphere meets it at the distance where the gap closes to r + R.
        var expected = 5f - MathF.Sqrt(0.8f * 0.8f - 0.5f * 0.5f);
        // The axes pass 0.5 m apart and touch at 0.8 m, so the distance is 5 - 0.624, about 4.376.
        Assert.Equal(expected, buffer[0].Distance, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)]      // on the face (size 4 along x after scale 2)
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(0f, 0.5f, 0f, true)]    // top face
    [InlineData(0f, 0.51f, 0f, false)]
    [InlineData(0f, 0f, 1.5f, true)]
    public void BoxVolumeContainsPointWithFacesInclusive(float lx, float ly, float lz, bool inside)
    {
        using var rt = NewRuntime();
        var box = Box(rt, "zone", new Vector3(10, 2, -4), new Vector3(2, 1, 3));
        // Scaling turns the size into 4 x 1 x 3, so the faces are 2, 0.5 and 1.5 from the centre.
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        // Turns the 4 m side onto world z, where an unturned box would reach only 1.5 m; the case
        // at 2 therefore fails if rotation is ignored.
        box.Transform.Rotation = QuaternionMath.Euler(new Vector3(0, 90, 0));
        // Local offsets in the box's own (scaled) frame, turned to world by its rotation.
        var world = new Vector3(10, 2, -4) + Vector3.Transform(new Vector3(lx, ly, lz), box.Transform.Rotation);
        Assert.Equal(inside, Physics.PointInBox(world, box));
    }
}
