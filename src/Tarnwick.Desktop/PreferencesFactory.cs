using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>The stored preferences the program runs on: the file in the given folder, else in the user's config folder.</summary>
internal static class PreferencesFactory
{
    public static IPreferences Create(string? dir, Logger log) => new FilePreferences(dir, log);
}
