using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>
/// Moves the scene's linear fog between a near and a far setting: far while any flare burns,
/// near again once the last one is out.
/// </summary>
public class EnvirometSettings : Component
{
    private sealed class Registry
    {
        public EnvirometSettings? sets;
    }

    /// <summary>The scene's active instance (of the current runtime); flares talk to this one.</summary>
    public static EnvirometSettings? sets
    {
        get => Runtime.Ambient.Registry<Registry>().sets;
        set => Runtime.Ambient.Registry<Registry>().sets = value;
    }

    public bool animateFog = true;
    public float fogStartDelta = 10f;
    public float fogEndtDelta = 10f;
    public float fogNormalEnd = 45f;
    public float fogNormalStart = 45f;
    public float fogFarEnd = 80f;
    public float fogFarStart = 70f;
    public float fogDestStart;
    public float fogDestEnd;
    public int rockets;

    protected override void Start()
    {
        // The reference outlives its scene: a destroyed instance counts as none.
        var own = Runtime.Registry<Registry>();
        if (!own.sets.Exists()) own.sets = this;
    }

    /// <summary>The active instance of <paramref name="runtime"/>'s scene.</summary>
    public static EnvirometSettings? SetsIn(Runtime runtime) => runtime.Registry<Registry>().sets;

    public void SetFogIsGone()
    {
        fogDestStart = fogFarStart;
        fogDestEnd = fogFarEnd;
        animateFog = true;
    }

    public void SetFogIsCome()
    {
        fogDestStart = fogNormalStart;
        fogDestEnd = fogNormalEnd;
        animateFog = true;
    }

    public void ConfirmRocketFire(bool isOn)
    {
        rockets += isOn ? 1 : -1;
        animateFog = true;
        // Below zero (more burn-outs than ignitions) still means near fog.
        if (rockets <= 0)
        {
            fogDestStart = fogNormalStart;
            fogDestEnd = fogNormalEnd;
        }
        else
        {
            fogDestStart = fogFarStart;
            fogDestEnd = fogFarEnd;
        }
    }

    protected override void Update()
    {
        if (!animateFog) return;
        var fog = Runtime.RenderSettings;
        var dt = Time.DeltaTime;
        fog.fogStartDistance = Mathx.MoveTowards(fog.fogStartDistance, fogDestStart, fogStartDelta * dt);
        fog.fogEndDistance = Mathx.MoveTowards(fog.fogEndDistance, fogDestEnd, fogEndtDelta * dt);
        if (fog.fogStartDistance == fogDestStart && fog.fogEndDistance == fogDestEnd) animateFog = false;
    }
}
