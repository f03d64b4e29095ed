namespace Pushfall.Engine;

/// <summary>
/// Keeps a second program off a data folder: a lock file held open with an exclusive OS lock for as long as the
/// program runs. The OS drops the lock when the process ends however it ends, so a crash leaves nothing stale.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = ".lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>What trying to take the lock found.</summary>
    public enum Outcome
    {
        /// <summary>The lock is ours until disposed.</summary>
        Taken,

        /// <summary>Another program holds it.</summary>
        HeldElsewhere,

        /// <summary>The folder cannot be written, so nothing can be saved there anyway.</summary>
        FolderNotWritable,
    }

    /// <summary>Takes the lock of <paramref name="folder"/>; <paramref name="held"/> is the lock when taken.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out string? reason)
    {
        held = null;
        reason = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive flock on Unix and a share lock on Windows: a second open fails.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(stream);
            return Outcome.Taken;
        }
        catch (UnauthorizedAccessException e)
        {
            reason = e.Message;
            return Outcome.FolderNotWritable;
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            reason = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (IOException e)
        {
            reason = e.Message;
            return Outcome.FolderNotWritable;
        }
    }

    // The OS's "held by another" errors: EWOULDBLOCK from flock (Linux 11, macOS 35), a sharing violation on Windows.
    private static bool IsLockConflict(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>Releases the lock.</summary>
    public void Dispose() => stream.Dispose();
}
