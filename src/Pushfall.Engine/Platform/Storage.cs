using System.Runtime.InteropServices;
using System.Text;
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
    private static string? dataFolder;

    /// <summary>The platform's per-user data folder for the game (~/.local/share/Pushfall on Linux).</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Pushfall");

    /// <summary>The data folder in use: the save file, stored settings, the log and analytics live here.</summary>
    public static string DataFolder
    {
        get => dataFolder ??= DefaultDataFolder;
        set => dataFolder = Path.GetFullPath(value);
    }

    /// <summary>A path inside the data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/> so that a crash or a full disk never leaves a
    /// torn file: a temporary file in the same folder is written, flushed to disk and renamed over the old one.
    /// On failure the old file stays and the reason is returned.
    /// </summary>
    public static bool TryWriteAllTextAtomic(string path, string text, out string? error)
    {
        error = null;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // A name of its own per write: two programs on one folder must never share (or delete) each other's file.
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            var bytes = new UTF8Encoding(false).GetBytes(text);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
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
                // The temporary file is harmless; the next write replaces it.
            }
            return false;
        }
    }

    /// <summary>
    /// Reads a file that should be small, without ever blocking or filling memory: a named pipe, a directory or a
    /// device is refused before anything is read, and a file above <paramref name="maxBytes"/> is refused unread.
    /// </summary>
    public static SmallFileRead TryReadSmallFile(string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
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
