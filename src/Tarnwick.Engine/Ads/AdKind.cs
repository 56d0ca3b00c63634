namespace Tarnwick.Engine;

/// <summary>Ad kinds as the provider's bit set; kinds are combined with |.</summary>
public static class AdKind
{
    public const int Interstitial = 3;
    public const int RewardedVideo = 128;
}
