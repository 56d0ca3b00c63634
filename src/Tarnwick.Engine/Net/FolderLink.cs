namespace Tarnwick.Engine;

/// <summary>
/// Folders handed to the system's file manager through the link handler: only an existing
/// absolute folder, given as its escaped file address, so nothing in the name can read as an
/// option or a command.
/// </summary>
public static class FolderLink
{
    /// <summary>Null when <paramref name="folder"/> may be opened (its address in <paramref name="address"/>), else why not.</summary>
    public static string? Check(string? folder, out string address)
    {
        address = "";
        if (string.IsNullOrEmpty(folder)) return "no folder is given";
        if (folder.Length > LinkValidator.MaxLength) return $"the folder name is longer than {LinkValidator.MaxLength} characters";
        foreach (var ch in folder)
            if (char.IsControl(ch)) return "the folder name holds control characters";
        if (!Path.IsPathFullyQualified(folder)) return "the folder is not an absolute path";
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full)) return "the folder does not exist";
        address = new Uri(Path.EndsInDirectorySeparator(full) ? full : full + Path.DirectorySeparatorChar).AbsoluteUri;
        return null;
    }
}
