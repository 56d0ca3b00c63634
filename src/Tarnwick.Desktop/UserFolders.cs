/*
 * Builds the paths of the user's data and screenshot folders from an environment lookup passed in
 * by the caller, and creates no folder.
 */
namespace Tarnwick.Desktop;

/// <summary>The user's data folder for the log and screenshots ($XDG_DATA_HOME/tarnwick, else ~/.local/share/tarnwick).</summary>
public static class UserFolders
{
    public static string Data(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        // A relative value is ignored: "data" falls through to the home folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tarnwick");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "tarnwick");
    }

    public static string Screenshots(Func<string, string?> env) => Path.Combine(Data(env), "screenshots");
}
