namespace Pushfall.Simulator;

/// <summary>
/// A folder the simulator writes into, so that no output is ever left cut off as if complete: each file is written
/// under a hidden temporary name and moved to its own name only once every output is complete.
/// </summary>
internal sealed class OutputFolder : IDisposable
{
    private static readonly List<string> Pending = new();
    private readonly List<(string Temporary, string Final)> files = new();
    private bool committed;

    private OutputFolder(string path) => Path = path;

    /// <summary>Removes every temporary file not yet moved into place: a run ended by a signal leaves none behind.</summary>
    public static void RemovePending()
    {
        lock (Pending)
        {
            foreach (var tmp in Pending)
                TryDelete(tmp);
            Pending.Clear();
        }
    }

    /// <summary>The folder.</summary>
    public string Path { get; }

    /// <summary>
    /// Makes the folder (with its parents) and checks that it can be written; null with <paramref name="error"/>
    /// naming <paramref name="flag"/> when it is a file or cannot be made or written.
    /// </summary>
    public static OutputFolder? Open(string path, string flag, out string? error)
    {
        error = null;
        if (File.Exists(path))
        {
            error = $"{flag}: {path} is a file, not a folder";
            return null;
        }
        try
        {
            Directory.CreateDirectory(path);
            var probe = System.IO.Path.Combine(path, $".probe.{Environment.ProcessId}.{Guid.NewGuid():N}.partial");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"{flag}: cannot write in {path}: {e.Message}";
            return null;
        }
        return new OutputFolder(path);
    }

    /// <summary>A stream for <paramref name="name"/>, written under its temporary name until <see cref="Commit"/>.</summary>
    public FileStream Create(string name)
    {
        var tmp = Temporary(name);
        return new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
    }

    /// <summary>The temporary name <paramref name="name"/> is written under until <see cref="Commit"/>; it is then moved.</summary>
    public string Temporary(string name)
    {
        var tmp = System.IO.Path.Combine(Path, $".{name}.{Environment.ProcessId}.partial");
        files.Add((tmp, System.IO.Path.Combine(Path, name)));
        lock (Pending)
            Pending.Add(tmp);
        return tmp;
    }

    /// <summary>Writes a whole file under its temporary name.</summary>
    public void WriteAllText(string name, string text) => File.WriteAllText(Temporary(name), text);

    /// <summary>Moves every file written to its own name, replacing what a former run left there.</summary>
    public void Commit()
    {
        foreach (var (tmp, final) in files)
        {
            File.Move(tmp, final, overwrite: true);
            lock (Pending)
                Pending.Remove(tmp);
        }
        committed = true;
    }

    /// <summary>Removes what was written under temporary names, unless committed.</summary>
    public void Dispose()
    {
        if (committed)
            return;
        foreach (var (tmp, _) in files)
        {
            TryDelete(tmp);
            lock (Pending)
                Pending.Remove(tmp);
        }
    }

    private static void TryDelete(string tmp)
    {
        try
        {
            File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A hidden .partial file is never mistaken for an output; the next run's write replaces it.
        }
    }

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> through a temporary file in the same folder.</summary>
    public static void WriteAtomic(string path, string text)
    {
        var tmp = $"{path}.{Environment.ProcessId}.partial";
        try
        {
            File.WriteAllText(tmp, text);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            File.Delete(tmp);
            throw;
        }
    }
}
