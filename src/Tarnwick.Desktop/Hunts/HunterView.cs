using System.Numerics;

namespace Tarnwick.Desktop.Hunts;

/// <summary>What a scripted hunter knows of the hunt in one frame (filled by <see cref="HuntObserver"/>).</summary>
public struct HunterView
{
    /// <summary>Game seconds since the hunt began.</summary>
    public float Now;
    public float FrameSeconds;
    /// <summary>The player's eyes.</summary>
    public Vector3 Eye;
    /// <summary>Where the eyes look, degrees: yaw clockwise from north, pitch down positive.</summary>
    public float Yaw, Pitch;
    /// <summary>Degrees of turn per look unit.</summary>
    public float LookDegreesPerUnit;
    public Vector3 Feet;
    /// <summary>Where the player started: the camp.</summary>
    public Vector3 Camp;
    public float Health, HealthMax;
    public bool Alive;
    /// <summary>The game-over screen offers a resurrection now.</summary>
    public bool ResurrectionOffered;
    /// <summary>A rewarded video covers the game.</summary>
    public bool VideoShowing;

    public bool MonsterAlive;
    public Vector3 MonsterPosition;
    /// <summary>The point to shoot at (the body's hit box).</summary>
    public Vector3 MonsterAim;
    public string MonsterState;
    /// <summary>A shot from the eyes towards <see cref="MonsterAim"/> would reach the monster first.</summary>
    public bool MonsterInSight;
    /// <summary>The head's hit box (a head shot counts double), and whether a shot at it would reach it.</summary>
    public Vector3 MonsterHead;
    public bool HeadInSight;

    /// <summary>Index of the item in the hands (0 rifle, 1 flares, 2 traps, 3 cameras, 4 baits, 5 medkit); -1: none.</summary>
    public int Equipped;
    public int Magazine, Ammo;
    public int Traps, Cameras, Baits, Medkits;
    /// <summary>The device in the hands may be put down where its ghost stands.</summary>
    public bool PlaceAllowed;
    /// <summary>Placed baits that are still there.</summary>
    public int BaitsPlaced;
    public bool MedkitInUse;

    public readonly float MonsterDistance => Vector3.Distance(Feet, MonsterPosition);
}

/// <summary>What a scripted hunter does in one frame, in the terms of the program's input.</summary>
public struct HunterOutput
{
    public Vector2 Move;
    public Vector2 Look;
    public bool Shoot, Run, Reload;
    /// <summary>Hotkey actions pressed in this frame (<see cref="Input.InputAction"/> bits).</summary>
    public ulong Pressed;
    /// <summary>An on-screen button pressed by name (the game-over screen's resurrection).</summary>
    public string? Press;

    public void SetPressed(Input.InputAction a) => Pressed |= 1UL << (int)a;
}
