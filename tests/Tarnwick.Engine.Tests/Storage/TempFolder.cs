/*
 * Gives each instance its own directory, so tests holding different instances do not see each
 * other's entries.
 */
namespace Tarnwick.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder, removed with its contents afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnwick-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// Bare names of files and subfolders, sorted ordinally because enumeration order is not
    /// guaranteed.
    /// </summary>
    public string[] Names() =>
        Directory.EnumerateFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            // A second Dispose throws DirectoryNotFoundException here, an IOException, so it is
            // swallowed; UnauthorizedAccessException still escapes.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
