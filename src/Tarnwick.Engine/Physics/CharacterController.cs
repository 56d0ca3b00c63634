using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// An upright capsule moved by hand, not by the solver. <see cref="Move"/> sweeps it along the
/// motion: it slides along what it meets, climbs steps up to <see cref="stepOffset"/>, walks slopes
/// up to <see cref="slopeLimit"/> degrees, follows the ground down such slopes and never ends below
/// a terrain. <see cref="SimpleMove"/> adds gravity. It is also a collider: rays hit it and bodies
/// bump into it.
/// </summary>
public sealed class CharacterController : Collider
{
    private const float Skin = 0.01f;
    private const int SlideIterations = 4;

    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Steepest slope in degrees the capsule walks up.</summary>
    public float slopeLimit = 45f;
    /// <summary>Highest step in metres the capsule climbs without jumping.</summary>
    public float stepOffset = 0.3f;

    private Vector3 builtCenter;
    private float builtRadius, builtHeight;
    private float fallSpeed;
    private readonly List<Collider> nearby = new();

    public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move (its displacement over the frame's duration).</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    internal override bool FieldsChanged() => builtCenter != center || builtRadius != radius || builtHeight != height;

    internal override void RefreshWorldShape()
    {
        builtCenter = center;
        builtRadius = radius;
        builtHeight = height;
        var t = Transform;
        var s = t.LossyScale;
        kind = ColliderKind.Capsule;
        var r = MathF.Max(1e-3f, MathF.Abs(radius) * MaxAbs(s.X, s.Z));
        var half = MathF.Max(0f, MathF.Abs(height) * MathF.Abs(s.Y) * 0.5f - r);
        worldRadius = r;
        worldCenter = t.Position + center * s;
        worldRotation = Quaternion.Identity;
        segA = worldCenter - new Vector3(0f, half, 0f);
        segB = worldCenter + new Vector3(0f, half, 0f);
        worldBounds = Bounds.FromMinMax(Vector3.Min(segA, segB) - new Vector3(r), Vector3.Max(segA, segB) + new Vector3(r));
        shapeValid = true;
    }

    /// <summary>Moves at <paramref name="speed"/> (m/s, vertical part ignored) under gravity; true when on the ground after the move.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        var g = world?.Gravity.Y ?? -9.81f;
        if (IsGrounded) fallSpeed = 0f;
        fallSpeed += g * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        return IsGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/> metres, stopped and deflected by colliders and the ground.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var t = Transform;
        var start = t.Position;
        var w = world;
        if (w == null)
        {
            t.Position = start + motion;
            return CollisionFlags = CollisionFlags.None;
        }
        w.SyncAll();
        var offset = worldCenter - start;
        var c = worldCenter;
        var half = (segB - segA).Length() * 0.5f;
        var r = worldRadius;
        var flags = CollisionFlags.None;
        var cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathx.Deg2Rad);

        var reach = motion.Length() + stepOffset + r + half + Skin * 4f;
        nearby.Clear();
        // Room for every collider of the scene and half as many again: a move never grows the list.
        if (nearby.Capacity < w.ColliderCount) nearby.Capacity = w.ColliderCount + w.ColliderCount / 2;
        w.Gather(c - new Vector3(reach), c + new Vector3(reach), nearby);
        var layer = Object.Layer;
        var n = 0;
        for (var i = 0; i < nearby.Count; i++)
        {
            var o = nearby[i];
            if (o == this || o.IsTrigger || !o.shapeValid || ReferenceEquals(o.Object, Object) || !w.LayersCollide(layer, o.Object.Layer)) continue;
            nearby[n++] = o;
        }
        nearby.RemoveRange(n, nearby.Count - n);

        Depenetrate(ref c, half, r);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var vertical = motion.Y;
        var wasGrounded = IsGrounded;
        var moving = horizontal.LengthSquared() > 1e-10f;

        var stepUp = 0f;
        if (moving && stepOffset > 0f && (wasGrounded || vertical <= 0f))
        {
            var before = c.Y;
            Sweep(ref c, half, r, new Vector3(0f, stepOffset, 0f), out _, out _);
            stepUp = c.Y - before;
        }

        if (moving) Slide(ref c, half, r, horizontal, cosLimit, ref flags, walking: true, stepUp);
        if (vertical > 0f) Slide(ref c, half, r, new Vector3(0f, vertical, 0f), cosLimit, ref flags, walking: false, 0f);

        // Come back down from the step, fall by the motion, and stick to the ground when walking down a slope.
        var snap = wasGrounded && vertical <= 0f ? stepOffset : 0f;
        var down = stepUp + MathF.Max(0f, -vertical);
        var from = c;
        if (down + snap > 0f)
        {
            if (Sweep(ref c, half, r, new Vector3(0f, -(down + snap), 0f), out var gn, out _))
            {
                snap = 0f; // standing on a collider: no pulling down to the terrain beneath it
                if (gn.Y > 0.05f) flags |= CollisionFlags.Below;
                else if (from.Y - c.Y > down) c.Y = from.Y - down;
            }
            else
            {
                c.Y = from.Y - down;
            }
        }

        StayAboveTerrain(ref c, half, r, snap, ref flags);

        t.Position = c - offset;
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (t.Position - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        CollisionFlags = flags;
        return flags;
    }

    private void Slide(ref Vector3 c, float half, float r, Vector3 move, float cosLimit, ref CollisionFlags flags, bool walking, float lifted)
    {
        var original = move;
        for (var k = 0; k < SlideIterations && move.LengthSquared() > 1e-10f; k++)
        {
            var before = c;
            if (!Sweep(ref c, half, r, move, out var n, out var travelled)) break;
            var remaining = move * (1f - travelled);
            if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            if (walking && n.Y >= cosLimit)
            {
                // A walkable slope or the top of a step: carry on along it.
                remaining -= n * Vector3.Dot(remaining, n);
            }
            else
            {
                flags |= n.Y > 0.7f && !walking ? CollisionFlags.Below : CollisionFlags.Sides;
                var wall = walking ? Vector3.Normalize(new Vector3(n.X, 0f, n.Z) + new Vector3(1e-6f, 0f, 0f)) : n;
                remaining -= wall * Vector3.Dot(remaining, wall);
            }
            // Never turn back against the asked direction (stops jitter in corners).
            if (Vector3.Dot(remaining, original) <= 0f) break;
            move = remaining;
            if ((c - before).LengthSquared() < 1e-12f && k > 1) break;
        }
        if (walking) KeepOffSteepTerrain(ref c, half, r, cosLimit, lifted, ref flags);
    }

    /// <summary>
    /// Sweeps the capsule by <paramref name="move"/> against the nearby colliders, stopping a skin
    /// short of the first one. Returns whether something was hit, its normal and the part travelled.
    /// </summary>
    private bool Sweep(ref Vector3 c, float half, float r, Vector3 move, out Vector3 normal, out float travelled)
    {
        normal = default;
        travelled = 1f;
        var len = move.Length();
        if (len < 1e-7f) return false;
        var bottom = c - new Vector3(0f, half, 0f);
        var top = c + new Vector3(0f, half, 0f);
        var best = float.MaxValue;
        var found = false;
        var moveBounds = Bounds.FromMinMax(Vector3.Min(c, c + move) - new Vector3(r + half + Skin), Vector3.Max(c, c + move) + new Vector3(r + half + Skin));
        for (var i = 0; i < nearby.Count; i++)
        {
            var o = nearby[i];
            if (o.kind == ColliderKind.Terrain || !o.worldBounds.Intersects(moveBounds)) continue;
            if (!ConvexTests.SweepCapsule(bottom, top, r, move, o, out var f, out var n, out _)) continue;
            if (f <= 0f && n == Vector3.Zero) continue; // already touching: depenetration deals with it
            if (f < best)
            {
                best = f;
                normal = n;
                found = true;
            }
        }
        if (!found)
        {
            c += move;
            return false;
        }
        if (normal.LengthSquared() > 1e-12f) normal = Vector3.Normalize(normal);
        var dist = MathF.Max(0f, best * len - Skin);
        c += move * (dist / len);
        travelled = dist / len;
        return true;
    }

    private void Depenetrate(ref Vector3 c, float half, float r)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var pushed = false;
            for (var i = 0; i < nearby.Count; i++)
            {
                var o = nearby[i];
                if (o.kind == ColliderKind.Terrain) continue;
                var bottom = c - new Vector3(0f, half, 0f);
                var top = c + new Vector3(0f, half, 0f);
                if (!ConvexTests.CapsulePenetration(bottom, top, r, o, out var dir, out var depth)) continue;
                if (dir.LengthSquared() < 1e-12f) continue;
                c += Vector3.Normalize(dir) * (depth + Skin);
                pushed = true;
            }
            if (!pushed) return;
        }
    }

    /// <summary>Cancels the uphill part of a step onto terrain steeper than the slope limit.</summary>
    private void KeepOffSteepTerrain(ref Vector3 c, float half, float r, float cosLimit, float lifted, ref CollisionFlags flags)
    {
        var terrains = world!.Terrains;
        for (var i = 0; i < terrains.Count; i++)
        {
            var tc = terrains[i];
            var hf = tc.heightField;
            if (hf == null || !tc.shapeValid || !world.LayersCollide(Object.Layer, tc.Object.Layer) || !hf.Contains(c.X, c.Z)) continue;
            // Judged from where the capsule stood before the step-up lift: steep ground is no step.
            var bottom = c - new Vector3(0f, half + lifted, 0f);
            var rest = TerrainQueries.SphereRestHeight(hf, bottom, r, out var n);
            if (bottom.Y >= rest - 1e-4f || n.Y >= cosLimit) continue;
            // Too steep and the step would dig in: push back downhill to where the capsule stands clear.
            var downhill = new Vector3(n.X, 0f, n.Z);
            if (downhill.LengthSquared() < 1e-10f) continue;
            downhill = Vector3.Normalize(downhill);
            var rise = rest - bottom.Y;
            var tan = MathF.Sqrt(MathF.Max(0f, 1f - n.Y * n.Y)) / MathF.Max(n.Y, 1e-3f);
            c += downhill * (rise / MathF.Max(tan, 1e-3f));
            flags |= CollisionFlags.Sides;
        }
    }

    private void StayAboveTerrain(ref Vector3 c, float half, float r, float snap, ref CollisionFlags flags)
    {
        var terrains = world!.Terrains;
        for (var i = 0; i < terrains.Count; i++)
        {
            var tc = terrains[i];
            var hf = tc.heightField;
            if (hf == null || !tc.shapeValid || !world.LayersCollide(Object.Layer, tc.Object.Layer) || !hf.Contains(c.X, c.Z)) continue;
            var bottomY = c.Y - half;
            var rest = TerrainQueries.SphereRestHeight(hf, new Vector3(c.X, bottomY, c.Z), r, out _);
            if (bottomY <= rest + Skin || (snap > 0f && bottomY <= rest + snap))
            {
                c.Y = rest + half;
                flags |= CollisionFlags.Below;
            }
        }
    }
}
