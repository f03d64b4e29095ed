using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;

namespace Pushfall.Engine;

/// <summary>What <see cref="Storage.TryReadSmallFile"/> found at a path.</summary>
public enum SmallFileRead
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file within the bound, read whole.</summary>
    Read,

    /// <summary>Something that is not a regular file: a directory, a named pipe, a socket, a terminal.</summary>
    NotRegular,

    /// <summary>A file larger than the bound.</summary>
    TooLarge,

    /// <summary>Something is there but cannot be opened or read (permissions, a dangling link, an I/O error).</summary>
    Unreadable,
}

/// <summary>The persistent data folder and safe file writes.</summary>
public static partial class Storage
{
    /// <summary>How every temporary file of ours ends; an older build's ended in only ".tmp" after the same pattern.</summary>
    public const string TemporarySuffix = ".pushfall.tmp";

    // Copies kept aside of one file; past this the folder is full of them and no more are made.
    private const int MaxAsideCopies = 1000;

    private static string? dataFolder;

    /// <summary>The platform's per-user data folder for the game (~/.local/share/Pushfall on Linux).</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Pushfall");

    /// <summary>
    /// The data folder in use: the save file, stored settings, the log and analytics live here. A change waits for
    /// the background writes into the folder before it, so that none ends up reported against the next one.
    /// </summary>
    public static string DataFolder
    {
        get => dataFolder ??= DefaultDataFolder;
        set
        {
            WaitForBackgroundWrites();
            dataFolder = Path.GetFullPath(value);
        }
    }

    /// <summary>A path inside the data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/> (UTF-8) so that a crash, a power cut or a full disk never
    /// leaves a torn file: a temporary file in the same folder is written and flushed to disk, renamed over the old
    /// one, and the folder is flushed so the rename itself is on disk. On failure the old file stays and the reason
    /// is returned. A write of the same file still waiting in the background is finished first.
    /// </summary>
    public static bool TryWriteAllTextAtomic(string path, string text, out string? error) =>
        TryWriteAllBytesAtomic(path, new UTF8Encoding(false).GetBytes(text), out error);

    /// <summary>As <see cref="TryWriteAllTextAtomic"/>, for content already encoded.</summary>
    public static bool TryWriteAllBytesAtomic(string path, ReadOnlySpan<byte> content, out string? error)
    {
        WaitForBackgroundWrites(path);
        return WriteAtomicNow(path, content, createFolder: true, out error);
    }

    private static bool WriteAtomicNow(string path, ReadOnlySpan<byte> content, bool createFolder, out string? error)
    {
        error = null;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // A name of its own per write (two programs on one folder must never share or delete each other's file),
        // recognisable as ours so that one a kill left behind can be removed at the next start.
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TemporarySuffix}");
        try
        {
            if (createFolder)
                Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(content);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            FlushFolder(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            try
            {
                if (File.Exists(tmp))
                    File.Delete(tmp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Removed at the next start with the folder's lock held.
            }
            return false;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes interrupted by a kill or a power cut left in the data folder. Call it
    /// only with the folder's lock held: another game's write in progress would otherwise lose its file.
    /// </summary>
    public static int RemoveStaleTemporaryFiles()
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(DataFolder, ".*.tmp"))
            {
                var name = Path.GetFileName(file);
                if (!OurTemporaryName().IsMatch(name) || new FileInfo(file).LinkTarget != null)
                    continue;
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"A temporary file {name} left by an interrupted write cannot be removed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder {DataFolder} cannot be listed: {e.Message}");
        }
        if (removed > 0)
            Log.Info($"Removed {removed} temporary file(s) left by interrupted writes");
        return removed;
    }

    /// <summary>
    /// Renames <paramref name="path"/> aside to <paramref name="asideName"/>, or that name followed by .1, .2 and on,
    /// the first one free; no earlier copy is ever replaced. False when no name could be taken.
    /// </summary>
    public static bool TryMoveAside(string path, string asideName, out string keptAs, out string? error)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        error = null;
        for (var n = 0; n < MaxAsideCopies; n++)
        {
            keptAs = n == 0 ? asideName : $"{asideName}.{n}";
            var aside = Path.Combine(folder, keptAs);
            if (Taken(aside))
                continue;
            try
            {
                if (Directory.Exists(path))
                    Directory.Move(path, aside);
                else
                    File.Move(path, aside, overwrite: false);
                FlushFolder(folder);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                if (Taken(aside))
                    continue; // someone took the name meanwhile
                break;
            }
        }
        keptAs = "";
        error ??= "no free name";
        return false;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="asideName"/> in <paramref name="folder"/>, or that name
    /// followed by .1, .2 and on, the first one free, whole or not at all; no earlier copy is ever replaced.
    /// </summary>
    public static bool TryKeepCopy(string folder, string asideName, byte[] bytes, out string keptAs, out string? error)
    {
        error = null;
        var tmp = Path.Combine(folder, $".{asideName}.{Environment.ProcessId}.{Guid.NewGuid():N}{TemporarySuffix}");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            return TryMoveAside(tmp, asideName, out keptAs, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            keptAs = "";
            return false;
        }
        finally
        {
            try
            {
                if (File.Exists(tmp))
                    File.Delete(tmp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Removed at the next start with the folder's lock held.
            }
        }
    }

    // A dangling link still takes the name.
    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    // A rename is on disk only once its folder is: without this a power cut can bring back the old file, or none.
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        var fd = Open(folder, OperatingSystem.IsLinux() ? 0x80000 : 0x1000000); // O_RDONLY | O_CLOEXEC
        if (fd < 0)
            return;
        _ = Fsync(fd); // some file systems cannot flush a folder; the file itself is on disk already
        _ = Close(fd);
    }

    [GeneratedRegex(@"^\..+\.[0-9]+\.[0-9a-f]{32}(\.pushfall)?\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex OurTemporaryName();

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>
    /// Reads a file that should be small, without ever blocking or filling memory: a named pipe, a directory or a
    /// device is refused before anything is read, and a file above <paramref name="maxBytes"/> is refused unread.
    /// </summary>
    public static SmallFileRead TryReadSmallFile(string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        WaitForBackgroundWrites(path);
        if (Directory.Exists(path))
        {
            problem = "a directory";
            return SmallFileRead.NotRegular;
        }
        if (!File.Exists(path))
            return SmallFileRead.Missing;
        try
        {
            using var handle = OpenForReading(path);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                problem = "not a regular file (a pipe, a socket or a terminal)";
                return SmallFileRead.NotRegular;
            }
            if (stream.Length > maxBytes)
            {
                problem = $"{stream.Length} bytes, more than {maxBytes}";
                return SmallFileRead.TooLarge;
            }
            // The length can lie (a device reads forever): read one byte past the bound at most.
            var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
            var total = 0;
            int n;
            while ((n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total == buffer.Length)
                {
                    if (total > maxBytes)
                    {
                        problem = $"more than {maxBytes} bytes";
                        return SmallFileRead.TooLarge;
                    }
                    Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxBytes + 1));
                }
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return SmallFileRead.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return SmallFileRead.Unreadable;
        }
    }

    // Opened without blocking: opening a named pipe for reading otherwise waits for a writer for ever.
    private static SafeFileHandle OpenForReading(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000; // O_NONBLOCK | O_CLOEXEC
        var fd = Open(path, flags); // O_RDONLY is 0
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == 2 ? "a link to nothing, or it vanished" : Marshal.GetPInvokeErrorMessage(errno));
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
