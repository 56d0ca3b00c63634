using Tarnwick.Engine;

namespace Tarnwick.Content.Tests.Models;

/// <summary>Records the animation keys its object receives, with the time of each.</summary>
internal sealed class KeyLog : Component, IAnimationKeyReceiver
{
    public readonly List<(string key, double time)> keys = new();
    public void OnAnimationKey(string key) => keys.Add((key, Runtime.Time.NowDouble));
}
