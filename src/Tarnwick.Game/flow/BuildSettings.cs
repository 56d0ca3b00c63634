using System.Reflection;

namespace Tarnwick.Game;

/// <summary>
/// Values fixed when the game is built (assembly metadata from the project's properties), each
/// overridable at run time by an environment variable, so keys and addresses never live in code.
/// </summary>
public static class BuildSettings
{
    /// <summary>The ad provider's application key: 48 lowercase hexadecimal digits.</summary>
    public static string AdAppKey => Get("AdAppKey", "TARNWICK_AD_APP_KEY");

    /// <summary>Web address of the cross-promotion game list.</summary>
    public static string GameListUrl => Get("GameListUrl", "TARNWICK_GAME_LIST_URL");

    public static string Get(string metadataName, string environmentName)
    {
        var env = Environment.GetEnvironmentVariable(environmentName);
        if (!string.IsNullOrEmpty(env)) return env;
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == metadataName) return a.Value ?? "";
        return "";
    }
}
