using System.Numerics;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// Follows the how-to-play advice: puts a bait down a few metres out of the camp with a leg trap
/// on it, backs off to watch the spot with a second trap and a trail camera in front of it, and
/// shoots when the monster is held by a trap, or charges and is close. A charging monster is met
/// from behind the trap, so that it runs into it; a used trap is replaced while traps are left,
/// and a bait that is gone is laid again on the same spot.
/// </summary>
public sealed class TrapperHunter : ScriptedHunter
{
    private const int TrapItem = 2, CameraItem = 3, BaitItem = 4;
    /// <summary>How far behind the bait's spot the hunter waits.</summary>
    private const float WatchDistance = 18f;
    /// <summary>A charge this close is met with the rifle whether a trap is in its way or not.</summary>
    private const float CloseRange = 12f;

    private enum Step { Start, Bait, BaitTrap, GoWatch, GuardTrap, Camera, Watch, GoLay }

    private Step step;
    private Vector3 baitStand, forward, bait, watch, guard, guardStand;
    private bool guardArmed;
    private int guardLaid;
    private int countBefore;
    private float stepTime;
    private string lastState = "";

    public override string Name => "trapper";

    public override void Reset(int seed)
    {
        base.Reset(seed);
        step = Step.Start;
        guardArmed = false;
        guardLaid = 0;
        lastState = "";
    }

    /// <summary>States in which the advice says to shoot: held by a trap, or coming at the hunter.</summary>
    public static bool Held(string? state) => state is "frozen" or "runToTarget" or "attackTarget" or "fastFindTarget";

    private static bool Charging(string? state) => state is "runToTarget" or "fastFindTarget";

    protected override void Play(in HunterView v, ref HunterOutput o)
    {
        if (lastState != "frozen" && v.MonsterState == "frozen" && Vector3.Distance(v.MonsterPosition, guard) < 3f) guardArmed = false;
        lastState = v.MonsterState;
        if (v.MonsterAlive && Fight(v, ref o)) return;
        if (Heal(v, ref o)) return;
        switch (step)
        {
            case Step.Start:
                baitStand = v.Feet;
                var yaw = v.Yaw / 57.29578f;
                forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
                bait = baitStand + forward * 4f;
                watch = baitStand - forward * (WatchDistance - 4f);
                guardStand = watch;
                guard = watch + forward * 4f;
                Next(v, v.Baits > 0 ? Step.Bait : Step.GoWatch);
                break;
            case Step.Bait:
                Lay(v, BaitItem, v.Baits, baitStand, bait, Step.BaitTrap, ref o);
                break;
            case Step.BaitTrap:
                Lay(v, TrapItem, v.Traps, baitStand, bait, Step.GoWatch, ref o);
                break;
            case Step.GoWatch:
                if (WalkTo(v, guardStand, 0.8f, ref o)) Next(v, guardArmed || v.Traps <= 0 ? Step.Camera : Step.GuardTrap);
                break;
            case Step.GuardTrap:
                if (Lay(v, TrapItem, v.Traps, guardStand, guard, Step.Camera, ref o)) { guardArmed = true; guardLaid++; }
                break;
            case Step.Camera:
                if (v.Cameras <= 0) { Next(v, Step.Watch); break; }
                Lay(v, CameraItem, v.Cameras, guardStand, guard + new Vector3(forward.Z, 0, -forward.X) * 2f, Step.Watch, ref o);
                break;
            case Step.Watch:
                if (v.BaitsPlaced == 0 && v.Baits > 0 && v.Now - stepTime > 5f) { Next(v, Step.GoLay); break; }
                if (!guardArmed && v.Traps > 0 && v.Now - stepTime > 5f)
                {
                    // The next guard trap a step to the side of the shut one.
                    var side = new Vector3(forward.Z, 0, -forward.X) * (1.5f * (guardLaid % 2 == 0 ? 1 : -1) * (1 + guardLaid / 2));
                    guardStand = watch + side;
                    guard = guardStand + forward * 4f;
                    Next(v, Step.GoWatch);
                    break;
                }
                if (!WalkTo(v, watch, 1.5f, ref o)) break;
                Equip(v, 0, ref o);
                if (v.MonsterAlive && v.MonsterInSight && v.MonsterDistance < SightRange) TurnTo(v, v.MonsterAim, ref o);
                else TurnTo(v, bait with { Y = v.Eye.Y }, ref o, level: true);
                break;
            case Step.GoLay:
                if (WalkTo(v, baitStand, 0.8f, ref o, run: true)) Next(v, Step.Bait);
                break;
        }
    }

    /// <summary>Meets the monster: fire on a held or close one; step behind the armed trap from a charging one.</summary>
    private bool Fight(in HunterView v, ref HunterOutput o)
    {
        var state = v.MonsterState;
        if (state is "frozen" or "attackTarget" || v.MonsterDistance < CloseRange)
            return ShootMonster(v, ref o) || state == "frozen";
        // A monster standing off (watching, eating) with a trap between: a light shot to the body draws its
        // charge into the trap, where a hard one would only scare it off.
        if (guardArmed && state is "watchTarget" or "eatDecoy" or "gotoDecoy" && v.MonsterDistance < SightRange)
            return ShootMonster(v, ref o, head: false);
        if (!Charging(state) || v.MonsterDistance > 60f) return false;
        if (guardArmed)
        {
            // Behind the trap as seen from the monster, so its straight run ends in it.
            var away = (guard - v.MonsterPosition) with { Y = 0 };
            if (away.LengthSquared() > 1f)
            {
                var spot = guard + Vector3.Normalize(away) * 3f;
                if (!WalkTo(v, spot, 0.7f, ref o, run: true)) return true;
            }
            Equip(v, 0, ref o);
            if (v.MonsterInSight) TurnTo(v, v.MonsterAim, ref o);
            return true;
        }
        return ShootMonster(v, ref o);
    }

    /// <summary>Lays one device of <paramref name="item"/> at <paramref name="spot"/> from <paramref name="stand"/>; whether it was laid in this frame.</summary>
    private bool Lay(in HunterView v, int item, int count, Vector3 stand, Vector3 spot, Step then, ref HunterOutput o)
    {
        if (count <= 0 || v.Now - stepTime > 10f) { Next(v, then); return false; }
        if (!WalkTo(v, stand, 0.8f, ref o)) return false;
        var aimed = TurnTo(v, spot + new Vector3(0, v.Eye.Y - v.Feet.Y, 0), ref o, level: true);
        if (!Equip(v, item, ref o) || !aimed) return false;
        if (countBefore >= 0 && count < countBefore) { Next(v, then); return true; }
        if (v.PlaceAllowed && Wait(v, 0.6f))
        {
            countBefore = count;
            o.SetPressed(InputAction.TakePut);
        }
        return false;
    }

    private void Next(in HunterView v, Step s)
    {
        step = s;
        stepTime = v.Now;
        countBefore = -1;
    }
}
