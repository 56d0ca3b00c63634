using System.Numerics;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// A scripted player: from what it sees in a frame it decides that frame's input. It holds only
/// its own plan and its own seeded random generator, so the same hunt and seed give the same play.
/// </summary>
public abstract class ScriptedHunter
{
    /// <summary>Fastest turn, degrees per second: a quick mouse hand.</summary>
    public const float TurnSpeed = 240f;
    /// <summary>A shot is taken when the aim is within this many degrees.</summary>
    public const float AimTolerance = 1.5f;
    /// <summary>The torch and the fog leave nothing to aim at beyond this.</summary>
    public const float SightRange = 45f;

    protected Random Random { get; private set; } = new(1);
    private int shootCooldown;
    private float pressWait;

    public abstract string Name { get; }

    public virtual void Reset(int seed)
    {
        Random = new Random(seed);
        shootCooldown = 0;
        pressWait = 0;
    }

    public HunterOutput Decide(in HunterView v)
    {
        var o = new HunterOutput();
        if (v.VideoShowing) return o;
        if (!v.Alive)
        {
            if (v.ResurrectionOffered && Wait(v, 1f)) o.Press = "btnRessurection";
            return o;
        }
        Play(v, ref o);
        return o;
    }

    /// <summary>The hunter's own play while alive.</summary>
    protected abstract void Play(in HunterView v, ref HunterOutput o);

    /// <summary>True once every <paramref name="seconds"/>: buttons are pressed at a human pace, not every frame.</summary>
    protected bool Wait(in HunterView v, float seconds)
    {
        pressWait -= v.FrameSeconds;
        if (pressWait > 0) return false;
        pressWait = seconds;
        return true;
    }

    /// <summary>Turns the eyes towards <paramref name="point"/> at most at <see cref="TurnSpeed"/>; whether they are on it.</summary>
    protected static bool TurnTo(in HunterView v, Vector3 point, ref HunterOutput o, bool level = false)
    {
        var d = point - v.Eye;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (flat < 1e-3f) return true;
        var yaw = MathF.Atan2(d.X, d.Z) * 57.29578f;
        var pitch = level ? 0f : -MathF.Atan2(d.Y, flat) * 57.29578f;
        var dYaw = Wrap(yaw - v.Yaw);
        var dPitch = pitch - v.Pitch;
        var max = TurnSpeed * v.FrameSeconds;
        var turnYaw = Math.Clamp(dYaw, -max, max);
        var turnPitch = Math.Clamp(dPitch, -max, max);
        var unit = v.LookDegreesPerUnit > 0 ? v.LookDegreesPerUnit : 0.15f;
        // Pitch grows downwards; the look pad's y grows upwards.
        o.Look = new Vector2(turnYaw / unit, -turnPitch / unit);
        return MathF.Abs(dYaw) <= AimTolerance && MathF.Abs(dPitch) <= AimTolerance;
    }

    /// <summary>Walks towards <paramref name="point"/>; whether it is within <paramref name="near"/> metres.</summary>
    protected static bool WalkTo(in HunterView v, Vector3 point, float near, ref HunterOutput o, bool run = false)
    {
        var d = (point - v.Feet) with { Y = 0 };
        if (d.Length() <= near) return true;
        TurnTo(v, point with { Y = v.Eye.Y }, ref o, level: true);
        var yaw = MathF.Atan2(d.X, d.Z) * 57.29578f;
        // Walk once roughly facing the way; turn on the spot otherwise.
        if (MathF.Abs(Wrap(yaw - v.Yaw)) < 30f) o.Move = new Vector2(0, 1);
        o.Run = run;
        return false;
    }

    /// <summary>Takes item <paramref name="index"/> in the hands; whether it is there already.</summary>
    protected bool Equip(in HunterView v, int index, ref HunterOutput o)
    {
        if (v.Equipped == index) return true;
        if (Wait(v, 0.5f)) o.SetPressed(InputAction.Item1 + index);
        return false;
    }

    /// <summary>With the rifle in the hands: aims at the monster and fires when on target.</summary>
    /// <param name="head">Aim at the head when it can be hit (it counts double); else at the body.</param>
    protected bool ShootMonster(in HunterView v, ref HunterOutput o, bool head = true)
    {
        if (!v.MonsterAlive || !(v.MonsterInSight || v.HeadInSight) || v.MonsterDistance > SightRange) return false;
        if (!Equip(v, 0, ref o)) return true;
        var onTarget = TurnTo(v, head && v.HeadInSight || !v.MonsterInSight ? v.MonsterHead : v.MonsterAim, ref o);
        if (shootCooldown > 0) { shootCooldown--; return true; }
        if (onTarget && v.Magazine > 0)
        {
            o.Shoot = true;
            shootCooldown = 2;
        }
        return true;
    }

    /// <summary>Uses a medkit when hurt and the monster is not at hand; whether the hunter is busy healing.</summary>
    protected bool Heal(in HunterView v, ref HunterOutput o)
    {
        if (v.MedkitInUse) return true;
        if (v.Medkits <= 0 || v.Health >= v.HealthMax * 0.6f) return false;
        if (v.MonsterAlive && v.MonsterInSight && v.MonsterDistance < 25f) return false;
        if (Wait(v, 1f)) o.SetPressed(InputAction.Medkit);
        return true;
    }

    protected static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    public static ScriptedHunter Create(string name) => name switch
    {
        "idle" => new IdleHunter(),
        "shooter" => new ShooterHunter(),
        "trapper" => new TrapperHunter(),
        "random" => new RandomHunter(),
        _ => throw new ArgumentException($"No scripted hunter '{name}'.", nameof(name)),
    };
}

/// <summary>Stands at the camp and does nothing but take a resurrection when offered.</summary>
public sealed class IdleHunter : ScriptedHunter
{
    public override string Name => "idle";

    protected override void Play(in HunterView v, ref HunterOutput o) { }
}

/// <summary>Stays at the camp, looks about and shoots whenever the monster is in sight.</summary>
public sealed class ShooterHunter : ScriptedHunter
{
    private float lookYaw;

    public override string Name => "shooter";

    protected override void Play(in HunterView v, ref HunterOutput o)
    {
        if (ShootMonster(v, ref o)) return;
        if (Heal(v, ref o)) return;
        if (!WalkTo(v, v.Camp, 3f, ref o)) return;
        // Scans the woods around the camp, a slow turn.
        lookYaw += 20f * v.FrameSeconds;
        var dir = new Vector3(MathF.Sin(lookYaw / 57.29578f), 0, MathF.Cos(lookYaw / 57.29578f));
        Equip(v, 0, ref o);
        TurnTo(v, v.Eye + dir * 10f, ref o, level: true);
    }
}
