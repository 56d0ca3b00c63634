using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A placed meat bait; the monsters search <see cref="all"/> for the nearest one.</summary>
public class MeatInstance : Component
{
    public static readonly List<MeatInstance> all = new();

    static MeatInstance() => Runtime.RegisterResetHook(all.Clear);

    protected override void Start() => all.Add(this);

    protected override void OnDestroy() => all.Remove(this);
}
