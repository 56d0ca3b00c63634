using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// A fired flare: pushed once along its forward, it burns for 10 s wherever it ends up,
/// scares every creature near it, keeps the fog back meanwhile, then goes and leaves its smoke.
/// </summary>
public class Rocket : Component
{
    private const float BurnTime = 10f;
    private const float SmokeLinger = 7f;
    private const float PushForce = 5000f;

    /// <summary>Set on the launcher's (inactive) template, so every fired copy is live.</summary>
    public bool Activate;
    private float lifetimeout;
    public Transform? Smoke;
    public Transform? Fire;
    public Rigidbody? rig;
    public float scareDist = 10f;
    private bool atFirstTime = true;
    protected Transform? thisTransform;

    protected override void Start() => thisTransform = Transform;

    protected override void Update()
    {
        if (!Activate) return;
        if (atFirstTime)
        {
            atFirstTime = false;
            // The push waits for the delayed calls, after the body has been released below.
            Invoke(nameof(Pinok), 0f);
            var env = EnvirometSettings.SetsIn(Runtime);
            if (env.Exists()) env.ConfirmRocketFire(true);
        }
        // The template's body is kinematic so it stays at the muzzle; the copy falls and collides.
        if (rig.Exists() && rig.isKinematic) rig.isKinematic = false;
        lifetimeout += Time.DeltaTime;
        if (lifetimeout > BurnTime)
        {
            Dead();
            var env = EnvirometSettings.SetsIn(Runtime);
            if (env.Exists()) env.ConfirmRocketFire(false);
        }
    }

    protected override void FixedUpdate()
    {
        if (Activate) ScareCreatures();
    }

    public void Pinok()
    {
        var force = (thisTransform ?? Transform).Forward * PushForce;
        if (Log.DebugEnabled) Log.Debug("v " + VectorText(force));
        if (rig.Exists()) rig.AddForce(force);
    }

    public void ScareCreatures()
    {
        var pos = (thisTransform ?? Transform).Position;
        var r2 = scareDist * scareDist;
        var all = Creature.AllIn(Runtime);
        // By index: a scared creature may start others, which only append.
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (Vector3.DistanceSquared(c.Transform.Position, pos) < r2) c.ScareByRocket();
        }
    }

    public void Dead()
    {
        if (Smoke.Exists())
        {
            Smoke.SetParent(null, worldPositionStays: true);
            Destroy(Smoke.Object, SmokeLinger);
        }
        Destroy(Object);
    }

    private static string VectorText(Vector3 v) =>
        "(" + v.X.ToString("0.00", CultureInfo.InvariantCulture) + ", " +
        v.Y.ToString("0.00", CultureInfo.InvariantCulture) + ", " +
        v.Z.ToString("0.00", CultureInfo.InvariantCulture) + ")";
}
