using System.Reflection;

namespace Tarnwick.Game;

/// <summary>
/// Store pages the menu links to. They are settings of the build: building with
/// <c>-p:RateUsLink=...</c> or <c>-p:BannerLink=...</c> replaces the defaults below.
/// Whatever is set still goes through the engine's link check before it is opened.
/// </summary>
public static class StoreLinks
{
    public const string AppDetailsPage = "https://play.google.com/store/apps/details";

    public const string DefaultRateUs = AppDetailsPage + "?id=com.quillmarsh.tarnwick";

    public const string DefaultBanner = AppDetailsPage + "?id=com.quillmarsh.plorrin";

    /// <summary>This game's own store page, offered by the rating prompt.</summary>
    public static string RateUs { get; } = Read(typeof(StoreLinks).Assembly, "RateUsLink", DefaultRateUs);

    /// <summary>Another game of the same maker, opened by the menu's pulsing banner.</summary>
    public static string Banner { get; } = Read(typeof(StoreLinks).Assembly, "BannerLink", DefaultBanner);

    internal static string Read(Assembly assembly, string key, string fallback)
    {
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == key && !string.IsNullOrEmpty(a.Value)) return a.Value;
        return fallback;
    }
}
