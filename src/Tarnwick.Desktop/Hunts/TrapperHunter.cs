using System.Numerics;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// Follows the how-to-play advice: puts a bait down a few metres out of the camp with a leg trap
/// on it and a trail camera beside it, backs off to watch the spot, and shoots when the monster
/// is held by the trap or charges. When the bait is gone it lays the next one on the same spot.
/// </summary>
public sealed class TrapperHunter : ScriptedHunter
{
    private const int TrapItem = 2, CameraItem = 3, BaitItem = 4;
    /// <summary>How far behind the bait's spot the hunter waits.</summary>
    private const float WatchDistance = 18f;

    private enum Step { Start, Bait, Trap, Camera, Watch, GoLay }

    private Step step;
    private Vector3 stand, forward, bait, watch;
    private int countBefore;
    private float stepTime;

    public override string Name => "trapper";

    public override void Reset(int seed)
    {
        base.Reset(seed);
        step = Step.Start;
    }

    protected override void Play(in HunterView v, ref HunterOutput o)
    {
        // The card: shoot when the monster is held or charging, or when it is on top of the hunter.
        if (v.MonsterAlive && (Held(v.MonsterState) || v.MonsterDistance < 15f) && ShootMonster(v, ref o)) return;
        if (Heal(v, ref o)) return;
        switch (step)
        {
            case Step.Start:
                stand = v.Feet;
                var yaw = v.Yaw / 57.29578f;
                forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
                bait = stand + forward * 4f;
                watch = stand - forward * (WatchDistance - 4f);
                Next(v, v.Baits > 0 ? Step.Bait : Step.Watch);
                break;
            case Step.Bait:
                Lay(v, BaitItem, v.Baits, Step.Trap, ref o);
                break;
            case Step.Trap:
                Lay(v, TrapItem, v.Traps, Step.Camera, ref o);
                break;
            case Step.Camera:
                Lay(v, CameraItem, v.Cameras, Step.Watch, ref o);
                break;
            case Step.Watch:
                if (v.BaitsPlaced == 0 && v.Baits > 0 && v.Now - stepTime > 5f) { Next(v, Step.GoLay); break; }
                if (!WalkTo(v, watch, 1.5f, ref o)) break;
                Equip(v, 0, ref o);
                if (v.MonsterAlive && v.MonsterInSight && v.MonsterDistance < SightRange) TurnTo(v, v.MonsterAim, ref o);
                else TurnTo(v, bait with { Y = v.Eye.Y }, ref o, level: true);
                break;
            case Step.GoLay:
                if (WalkTo(v, stand, 0.8f, ref o, run: true)) Next(v, Step.Bait);
                break;
        }
    }

    /// <summary>States in which the advice says to shoot: held by a trap, eating, or coming at the hunter.</summary>
    public static bool Held(string? state) => state is "frozen" or "runToTarget" or "attackTarget" or "fastFindTarget";

    private void Lay(in HunterView v, int item, int count, Step then, ref HunterOutput o)
    {
        if (count <= 0 || v.Now - stepTime > 8f) { Next(v, then); return; }
        if (!WalkTo(v, stand, 0.8f, ref o)) return;
        var aimed = TurnTo(v, bait + new Vector3(0, v.Eye.Y - v.Feet.Y, 0), ref o, level: true);
        if (!Equip(v, item, ref o) || !aimed) return;
        if (countBefore >= 0 && count < countBefore) { Next(v, then); return; }
        if (v.PlaceAllowed && Wait(v, 0.6f))
        {
            countBefore = count;
            o.SetPressed(InputAction.TakePut);
        }
    }

    private void Next(in HunterView v, Step s)
    {
        step = s;
        stepTime = v.Now;
        countBefore = -1;
    }
}
