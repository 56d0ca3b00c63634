using Tarnwick.Engine;

namespace Tarnwick.Game;

/// <summary>A placed meat bait; the monsters search <see cref="all"/> for the nearest one.</summary>
public class MeatInstance : Component
{
    private sealed class Registry
    {
        public readonly List<MeatInstance> all = new();
    }

    /// <summary>The placed baits of the current runtime.</summary>
    public static List<MeatInstance> all => Runtime.Ambient.Registry<Registry>().all;

    /// <summary>The placed baits of <paramref name="runtime"/>.</summary>
    public static List<MeatInstance> AllIn(Runtime runtime) => runtime.Registry<Registry>().all;

    protected override void Start() => AllIn(Runtime).Add(this);

    protected override void OnDestroy() => AllIn(Runtime).Remove(this);
}
