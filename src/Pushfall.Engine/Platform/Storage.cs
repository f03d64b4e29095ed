using System.Text;

namespace Pushfall.Engine;

/// <summary>The persistent data folder and safe file writes.</summary>
public static class Storage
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
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            var bytes = new UTF8Encoding(false).GetBytes(text);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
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
}
