using System.Reflection;

namespace Tarnwick.Desktop;

/// <summary>The version the build was stamped with: the release script's, else one derived from the repository (see Release.targets).</summary>
public static class ProgramVersion
{
    public static string Text =>
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0-unknown";
}
