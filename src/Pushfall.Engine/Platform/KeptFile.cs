using System.Text;

namespace Pushfall.Engine;

/// <summary>What reading a <see cref="KeptFile"/> found.</summary>
public enum KeptFileRead
{
    /// <summary>No file: start afresh, and write it freely.</summary>
    Missing,

    /// <summary>The file's bytes were read; their owner decides whether they make sense.</summary>
    Read,

    /// <summary>Not a file that can be read (a special file, far too large): it was renamed aside; start afresh.</summary>
    SetAside,

    /// <summary>Something is there that cannot be read or set aside: start afresh, and never write over it.</summary>
    LeftAlone,
}

/// <summary>
/// One small file the game keeps in its data folder (the save, the statistics, the stored settings), read and written
/// so that nothing in it is lost: the read is bounded and never blocks on a special file; a file that cannot be used
/// is renamed aside byte for byte (name.corrupt, then name.corrupt.1 and on) before anything replaces it; a file that
/// exists but cannot be read, or cannot be set aside, is never written over for the rest of the run; every write is
/// atomic and flushed to disk.
/// </summary>
public sealed class KeptFile
{
    private readonly int maxBytes;
    private readonly string title;
    private readonly string fresh;
    private string? protectedPath;
    private bool protectedReported;
    private bool failing;
    private byte[]? lastRead;
    private FolderPath? cachedPath;
    private Action<string?>? written;

    /// <summary>
    /// A kept file called <paramref name="fileName"/> in the data folder, of at most <paramref name="maxBytes"/>;
    /// log lines name it by <paramref name="title"/> ("Save file") and what a fresh start gives ("a new progress").
    /// </summary>
    public KeptFile(string fileName, int maxBytes, string title, string fresh)
    {
        FileName = fileName;
        this.maxBytes = maxBytes;
        this.title = title;
        this.fresh = fresh;
    }

    /// <summary>The file's name in the data folder.</summary>
    public string FileName { get; }

    /// <summary>What the first unusable copy is renamed to; later ones get a number after it.</summary>
    public string CorruptFileName => FileName + ".corrupt";

    /// <summary>The file in the current data folder (it follows the folder when that changes).</summary>
    public string FilePath
    {
        get
        {
            // Made once per folder (the file is written after every move), and swapped whole: the writer's thread reads it too.
            var folder = Storage.DataFolder;
            var known = cachedPath;
            if (known == null || !ReferenceEquals(known.Folder, folder))
                cachedPath = known = new FolderPath(folder, Path.Combine(folder, FileName));
            return known.Path;
        }
    }

    /// <summary>True when this run will not write the file, because the one there could not be read or set aside.</summary>
    public bool WritingBlocked => protectedPath != null && protectedPath == FilePath;

    /// <summary>Reads the file, bounded; <paramref name="bytes"/> holds its content when the answer is <see cref="KeptFileRead.Read"/>.</summary>
    public KeptFileRead Read(out byte[] bytes)
    {
        var path = FilePath;
        protectedPath = null;
        protectedReported = false;
        failing = false;
        lastRead = null;
        switch (Storage.TryReadSmallFile(path, maxBytes, out bytes, out var problem))
        {
            case SmallFileRead.Missing:
                return KeptFileRead.Missing;
            case SmallFileRead.Read:
                lastRead = bytes;
                // Kept whole for a copy aside; a byte-order mark is no part of the content.
                if (bytes.AsSpan().StartsWith("\uFEFF"u8))
                    bytes = bytes[3..];
                return KeptFileRead.Read;
            case SmallFileRead.Unreadable:
                // It may be fine and only out of reach for now (a permission, a drive not mounted yet).
                Protect(path, $"{title} {path} cannot be read ({problem}); playing with {fresh} that will not be saved over it.");
                return KeptFileRead.LeftAlone;
            default:
                return SetAside(problem!) ? KeptFileRead.SetAside : KeptFileRead.LeftAlone;
        }
    }

    /// <summary>
    /// The file read makes no sense (<paramref name="problem"/>): it is renamed aside so that a fresh one can replace
    /// it. False when it cannot be, and the file is then never written over.
    /// </summary>
    public bool SetAside(string problem)
    {
        var path = FilePath;
        lastRead = null;
        if (Storage.TryMoveAside(path, CorruptFileName, out var keptAs, out var error))
        {
            Log.Warning($"{title} {path} is unreadable ({problem}); kept as {keptAs}, starting with {fresh}.");
            return true;
        }
        Protect(path, $"{title} {path} is unreadable ({problem}) and cannot be kept aside ({error}); playing with {fresh} that will not be saved over it.");
        return false;
    }

    /// <summary>
    /// Part of what was read is dropped (<paramref name="problem"/>) and the rest kept: a copy of the file as it was
    /// read is kept aside, byte for byte, before it is next written. False when no copy could be made (or no file
    /// was read), and the file is then never written over.
    /// </summary>
    public bool KeepCopyOfRead(string problem)
    {
        var path = FilePath;
        if (lastRead == null)
        {
            Log.Warning($"{title} {path}: {problem}.");
            return false;
        }
        var bytes = lastRead;
        lastRead = null;
        if (Storage.TryKeepCopy(Storage.DataFolder, CorruptFileName, bytes, out var keptAs, out var error))
        {
            Log.Warning($"{title} {path}: {problem}; the file as it was is kept as {keptAs}.");
            return true;
        }
        Protect(path, $"{title} {path}: {problem}, and no copy of it can be kept ({error}); it will not be saved over.");
        return false;
    }

    /// <summary>Replaces the file with <paramref name="text"/> (UTF-8), atomically; false when blocked or when the write failed (the old file stays).</summary>
    public bool Write(string text) => Write(new UTF8Encoding(false).GetBytes(text));

    /// <summary>Replaces the file with <paramref name="content"/>, atomically; false when blocked or when the write failed (the old file stays).</summary>
    public bool Write(ReadOnlySpan<byte> content)
    {
        var path = FilePath;
        if (Blocked(path))
            return false;
        var written = Storage.TryWriteAllBytesAtomic(path, content, out var error);
        Written(path, error);
        return written;
    }

    /// <summary>
    /// As <see cref="Write(ReadOnlySpan{byte})"/>, on the background writer: the content is copied and the frame goes
    /// on at once; a failure is logged from there.
    /// </summary>
    public void WriteInBackground(ReadOnlySpan<byte> content)
    {
        var path = FilePath;
        if (Blocked(path))
            return;
        Storage.WriteInBackground(path, content, written ??= error => Written(FilePath, error));
    }

    private bool Blocked(string path)
    {
        if (protectedPath != path)
            return false;
        if (!protectedReported)
        {
            protectedReported = true;
            Log.Error($"{title} {path} not written: the file there could not be read and is left as it was.");
        }
        return true;
    }

    // A file written after every move must not log a line per move while the disk is full: the first failure is said,
    // and the next one after a write that worked again.
    private void Written(string path, string? error)
    {
        if (error == null)
        {
            failing = false;
            lastRead = null;
            return;
        }
        if (failing)
            return;
        failing = true;
        Log.Notice($"{title} {path} cannot be written: {error}; the previous file is kept.");
    }

    private void Protect(string path, string message)
    {
        protectedPath = path;
        Log.Notice(message);
    }

    private sealed record FolderPath(string Folder, string Path);
}
