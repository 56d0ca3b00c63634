using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A huntable deer: pauses, wanders between travel points and runs from any creature that
/// comes near or from a hit. Shot dead, its hit boxes go off and its meat can be taken.
/// </summary>
public class Deer : Creature
{
    public Collider?[] hitBoxes = [];
    public Collider?[] meatNodes = [];
    protected float tiredness;
    protected Vector3 runPos;

    protected override void Start()
    {
        // Before the base start, which hands the speeds to the animation driver.
        SetDeerParameters();
        base.Start();
        EnableMeatNodes(false);
        AnimalFlight.AddLinks(stateMachine, IdlePatrolling_WalkPatrolling, WalkPatrolling_IdlePatrolling,
            AnyPatroll_RunAwayFromTarget, RunAwayFromTarget_WalkPatrolling, RunAwayFromTarget_RunAwayFromTarget);
        stateMachine.SwitchStateTo(stateMachine.GetStateById("idlePatrolling"));
    }

    protected override void Update() => stateMachine.Update();

    public void SetDeerParameters()
    {
        idlePatrollMax = 5f;
        runSpeed = 16f;
        walkSpeed = 1.25f;
        runAwayRange = 100f;
        lookRange = 20f;
    }

    /// <summary>Noises do not frighten it.</summary>
    public override void ScareBySound()
    {
    }

    /// <summary>Flees from the current target; an animal already fleeing keeps its run-away point.</summary>
    public override void OnNotLethalStrike(float damage, Transform? damager)
    {
        if (stateMachine.GetCurrState()?.id == "runAwayFromTarget") return;
        stateMachine.SwitchStateTo(stateMachine.GetStateById("runAwayFromTarget"));
    }

    public override void Die()
    {
        base.Die();
        EnableMeatNodes(true);
    }

    public void EnableMeatNodes(bool value) => AnimalFlight.SetCarcass(meatNodes, hitBoxes, value);

    public SceneObject? GetNearestCreatureInRange(float range) => AnimalFlight.NearestCreature(this, range);

    public bool AnyPatroll_RunAwayFromTarget()
    {
        var near = GetNearestCreatureInRange(lookRange);
        if (near == null) return false;
        target = near.Transform;
        return true;
    }

    /// <summary>Far enough away; a target that is gone leaves nothing to flee from.</summary>
    public bool RunAwayFromTarget_WalkPatrolling() =>
        !target.Exists() || Vector3.DistanceSquared(Transform.Position, target.Position) > runAwayRange * runAwayRange;
}
