using System.Numerics;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Hunts;

/// <summary>
/// The soak's player: walks, runs, looks and shoots at random, presses every hotkey now and then
/// (items, torch, map, camera viewer, put and take, medkit) and takes resurrections, all from its
/// seeded generator.
/// </summary>
public sealed class RandomHunter : ScriptedHunter
{
    private static readonly InputAction[] Keys =
    [
        InputAction.Item1, InputAction.Item2, InputAction.Item3, InputAction.Item4, InputAction.Item5, InputAction.Item6,
        InputAction.Flashlight, InputAction.Map, InputAction.CameraViewer, InputAction.TakePut, InputAction.Medkit,
    ];

    private float changeAt;
    private Vector2 move, look;
    private bool run, shoot;

    public override string Name => "random";

    public override void Reset(int seed)
    {
        base.Reset(seed);
        changeAt = 0;
    }

    protected override void Play(in HunterView v, ref HunterOutput o)
    {
        if (v.Now >= changeAt)
        {
            changeAt = v.Now + 0.3f + (float)Random.NextDouble() * 2f;
            var a = (float)(Random.NextDouble() * Math.PI * 2);
            move = Random.NextDouble() < 0.2 ? Vector2.Zero : new Vector2(MathF.Sin(a), MathF.Cos(a));
            look = new Vector2((float)Random.NextDouble() * 40 - 20, (float)Random.NextDouble() * 10 - 5);
            run = Random.NextDouble() < 0.3;
            shoot = Random.NextDouble() < 0.15;
        }
        o.Move = move;
        o.Look = look * v.FrameSeconds * 10f;
        o.Run = run;
        o.Shoot = shoot;
        o.Reload = Random.NextDouble() < 0.01;
        if (Random.NextDouble() < 0.02) o.SetPressed(Keys[Random.Next(Keys.Length)]);
        // Now and then straight back to the camp, so the hunt does not end up pressed into a corner of the map.
        if (v.Now % 300f > 280f) WalkTo(v, v.Camp, 3f, ref o, run: true);
    }
}
