using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pushfall.Engine;

/// <summary>
/// Keeps a second program off a data folder for as long as the first runs. On Linux and macOS the lock is an
/// exclusive OS lock on the folder itself, so nothing inside it (a `.lock` made a directory or read-only) can defeat
/// it; on Windows it is a lock file held open unshared. The OS drops the lock when the process ends however it ends,
/// so a crash leaves nothing stale.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder, on Windows.</summary>
    public const string FileName = ".lock";

    // Taken on Windows when `.lock` cannot be used (a directory, a read-only file), so that it cannot mean "no lock".
    private const string SpareFileName = ".pushfall.lock";

    private readonly IDisposable handle;

    private DataFolderLock(IDisposable handle) => this.handle = handle;

    /// <summary>What trying to take the lock found.</summary>
    public enum Outcome
    {
        /// <summary>The lock is ours until disposed.</summary>
        Taken,

        /// <summary>Another program holds it.</summary>
        HeldElsewhere,

        /// <summary>The folder cannot be written, so nothing can be saved there anyway (the lock may still be held).</summary>
        FolderNotWritable,
    }

    /// <summary>Takes the lock of <paramref name="folder"/>; <paramref name="held"/> is the lock when taken.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out string? reason)
    {
        held = null;
        reason = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return Outcome.FolderNotWritable;
        }
        return OperatingSystem.IsWindows() ? TakeFile(folder, out held, out reason) : TakeFolder(folder, out held, out reason);
    }

    private static Outcome TakeFolder(string folder, out DataFolderLock? held, out string? reason)
    {
        held = null;
        reason = null;
        var linux = OperatingSystem.IsLinux();
        var fd = Open(folder, linux ? 0x80000 : 0x1000000); // O_RDONLY | O_CLOEXEC
        if (fd < 0)
        {
            reason = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return Outcome.FolderNotWritable;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, 2 | 4) != 0) // LOCK_EX | LOCK_NB
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            reason = Marshal.GetPInvokeErrorMessage(errno);
            return errno == (linux ? 11 : 35) ? Outcome.HeldElsewhere : Outcome.FolderNotWritable; // EWOULDBLOCK
        }
        held = new DataFolderLock(handle);
        if (Access(folder, 2) != 0) // W_OK: a read-only folder or file system
        {
            reason = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return Outcome.FolderNotWritable;
        }
        return Outcome.Taken;
    }

    private static Outcome TakeFile(string folder, out DataFolderLock? held, out string? reason)
    {
        held = null;
        reason = null;
        foreach (var name in (ReadOnlySpan<string>)[FileName, SpareFileName])
        {
            try
            {
                // FileShare.None is a share lock on Windows: a second open fails.
                var stream = new FileStream(Path.Combine(folder, name), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                held = new DataFolderLock(stream);
                return Outcome.Taken;
            }
            catch (IOException e) when ((e.HResult & 0xFFFF) is 32 or 33)
            {
                reason = e.Message;
                return Outcome.HeldElsewhere;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
            }
        }
        return Outcome.FolderNotWritable;
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose() => handle.Dispose();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);
}
