using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>The stored preferences the program runs on.</summary>
internal static class PreferencesFactory
{
    public static IPreferences Create(string? dir, Logger log)
    {
        // Until file-backed preferences exist in the engine, settings last for one run.
        _ = dir;
        _ = log;
        return new MemoryPreferences();
    }
}
