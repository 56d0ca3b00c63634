namespace Tarnwick.Game;

/// <summary>
/// Store pages the menu links to, settings of the build like the other addresses (see
/// <see cref="BuildSettings"/>). Whatever is set still goes through the engine's link check
/// before it is opened.
/// </summary>
public static class StoreLinks
{
    /// <summary>This game's own store page, offered by the rating prompt.</summary>
    public static string RateUs => BuildSettings.Get("RateUsLink", "TARNWICK_RATE_US_LINK");

    /// <summary>Another game of the same maker, opened by the menu's pulsing banner.</summary>
    public static string Banner => BuildSettings.Get("BannerLink", "TARNWICK_BANNER_LINK");
}
