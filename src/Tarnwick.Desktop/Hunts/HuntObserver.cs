/*
 * Fills a fresh HunterView on each Look call, in stages: player and camera first, then the monster
 * with its line-of-sight tests, then the inventory and the placed baits. A stage whose source is
 * missing leaves its fields at their starting values. Camp, highest health and the monster's aim
 * points are remembered between calls, so an observer belongs to the one session it was built
 * with.
 */
using System.Numerics;
using Tarnwick.Content;
using Tarnwick.Engine;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Hunts;

/// <summary>Reads a running hunt into a <see cref="HunterView"/> for a scripted hunter; it only looks, never changes anything.</summary>
public sealed class HuntObserver
{
    private readonly HuntSession session;
    private readonly int shotMask;
    private Vector3 camp;
    private bool campKnown;
    /// <summary>
    /// Highest health seen so far, standing in for the maximum; it is only right if an early Look
    /// saw the player unhurt.
    /// </summary>
    private float healthMax;
    private Transform? aim, head;
    private Monster? aimOwner;
    private static readonly string[] ResurrectionButton = ["btnRessurection"];

    public HuntObserver(HuntSession session)
    {
        this.session = session;
        shotMask = LayerMask.GetMask("Shootable", "Terrain");
    }

    /// <summary>A shot from <paramref name="eye"/> at <paramref name="point"/> would hit <paramref name="m"/> first.</summary>
    private bool Reaches(Vector3 eye, Vector3 point, Monster m)
    {
        var to = point - eye;
        var dist = to.Length();
        // The lower limit keeps the division away from zero. The ray runs one unit past the point
        // (10 away: 11 long) so a collider surface just behind it still counts; terrain or another
        // creature hit first makes this false.
        return dist > 0.01f && dist < 100f && session.Runtime.Physics.Raycast(eye, to / dist, out var hit, dist + 1f, shotMask) &&
               hit.Collider?.Object.GetComponent<CreatureHitBox>()?.GetCreature() == m;
    }

    public HunterView Look(float frameSeconds, bool videoShowing)
    {
        var v = new HunterView { FrameSeconds = frameSeconds, Now = session.Now, VideoShowing = videoShowing, Equipped = -1, MonsterState = "" };
        var player = session.Player;
        var cam = session.Camera;
        // Without a player or camera the caller gets Equipped -1 and an empty monster state, and
        // camp stays unset.
        if (player == null || cam == null) return v;
        v.Feet = player.Transform.Position;
        if (!campKnown) { camp = v.Feet; campKnown = true; }
        v.Camp = camp;
        v.Eye = cam.Position;
        var f = cam.Forward;
        // Degrees from +Z towards +X: a forward of (1, 0, 0) gives 90.
        v.Yaw = MathF.Atan2(f.X, f.Z) * 57.29578f;
        // Looking up is negative: a forward Y of 0.5 gives -30. The clamp stops rounding just past
        // 1 from turning Asin into NaN.
        v.Pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 57.29578f;
        v.LookDegreesPerUnit = player.GetComponent<FirstPersonController>()?.sensitivity ?? 0.15f;
        v.Health = player.Health;
        healthMax = MathF.Max(healthMax, v.Health);
        v.HealthMax = healthMax;
        // A resurrection gives the health back but not the creature's alive flag: health tells.
        v.Alive = v.Health > 0f;
        v.ResurrectionOffered = !v.Alive && session.Runtime.GetSystem<UISystem>().TopmostButton(ResurrectionButton) != null;

        if (session.Monster is { } m && m.Exists())
        {
            v.MonsterAlive = m.IsAlive();
            v.MonsterPosition = m.Transform.Position;
            v.MonsterState = m.CurrentStateId;
            // The deep searches run again only when the monster is a different object.
            if (aimOwner != m) { aim = m.Transform.FindDeep("HitBody"); head = m.Transform.FindDeep("HitHead"); aimOwner = m; }
            v.MonsterAim = aim?.Position ?? v.MonsterPosition + new Vector3(0, 1.2f, 0);
            v.MonsterInSight = v.MonsterAlive && Reaches(v.Eye, v.MonsterAim, m);
            if (head != null)
            {
                v.MonsterHead = head.Position;
                v.HeadInSight = v.MonsterAlive && Reaches(v.Eye, v.MonsterHead, m);
            }
        }

        var items = session.Inventory?.items ?? [];
        // Equipped is an index into items; if several are equipped, the last wins.
        for (var i = 0; i < items.Length; i++)
            if (items[i] is { } it && it.IsEquiped()) v.Equipped = i;
        foreach (var it in items)
        {
            switch (it)
            {
                case Rifle r: v.Magazine = r.magazine; v.Ammo = r.ammo; break;
                case TrapInHands t: v.Traps = t.ammount; break;
                case CameraInHands c: v.Cameras = c.ammount; break;
                case MeatInHands b: v.Baits = b.ammount; break;
                case MedKitUsing k: v.Medkits = k.count; v.MedkitInUse = k.bar != null && k.bar.Object.ActiveSelf; break;
            }
        }
        // Stays false unless the equipped item is a DeviceInstaller with a target.
        if (v.Equipped >= 0 && items[v.Equipped] is DeviceInstaller d)
            v.PlaceAllowed = d.itemTarget != null && d.itemTarget.IsCanBeInstalled();
        v.BaitsPlaced = MeatInstance.AllIn(session.Runtime).Count;
        return v;
    }
}
