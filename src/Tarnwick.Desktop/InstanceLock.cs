namespace Tarnwick.Desktop;

/// <summary>
/// One running copy per preferences folder: an exclusive lock on a small file in the folder,
/// held for the life of the process and released by the system when it ends, even by a crash.
/// Two copies on one folder would write the same preferences over each other.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "tarnwick.lock";

    private FileStream? stream;

    private InstanceLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock on <paramref name="folder"/>; null when another copy holds it.</summary>
    /// <exception cref="IOException">The folder cannot be made or written (not a lock held elsewhere).</exception>
    public static InstanceLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        FileStream s;
        try
        {
            // FileShare.None takes an exclusive lock on the file; a second opener fails at once.
            s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        // The holder's process id, for a person who wonders which copy it is.
        s.SetLength(0);
        var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
        s.Write(id);
        s.Flush();
        return new InstanceLock(s);
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
