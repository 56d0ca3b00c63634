using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>Keeps the locomotion blend in step with how fast the navigation agent moves.</summary>
public class AgentAnimDriver : Component
{
    /// <summary>An agent speed and the blend value that plays correctly at it.</summary>
    [Serializable]
    public class SpeedInfo
    {
        public float realSpd;
        public float movingBlend;
    }

    public string movingBlendParam = "AgentSpd";
    public Animator? anim;
    public SpeedInfo walk = new();
    public SpeedInfo run = new();
    private NavMeshAgent? agent;

    protected override void Start() => agent = GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        if (!agent.Exists() || !anim.Exists()) return;
        var speed = agent.Enabled ? agent.Velocity.Length() : 0f;
        anim.SetFloat(movingBlendParam, ConverToMovingBlend(speed));
    }

    /// <summary>0 up to the walking point, then to the running point; 1 above running speed (or for NaN).</summary>
    public float ConverToMovingBlend(float agentRealSpd)
    {
        var s = agentRealSpd;
        if (s < 0f) return 0f;
        if (s <= walk.realSpd) return Mathx.Lerp(0f, walk.movingBlend, s / walk.realSpd);
        if (s <= run.realSpd)
            return Mathx.Lerp(walk.movingBlend, run.movingBlend, (s - walk.realSpd) / (run.realSpd - walk.realSpd));
        return 1f;
    }
}
