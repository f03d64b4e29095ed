namespace Pushfall.Engine;

/// <summary>Reads the game's shipped files under assets/ (configuration JSON and the like).</summary>
public static class Resources
{
    private static string? root;

    /// <summary>The assets folder: beside the program by default; tests may point it elsewhere.</summary>
    public static string Root
    {
        get => root ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => root = value;
    }

    /// <summary>Reads a text resource such as "_Configuration/Gameplay.json"; false when it is missing or unreadable.</summary>
    public static bool TryReadText(string relativePath, out string text, out string? error)
    {
        text = "";
        error = null;
        var full = Path.Combine(Root, relativePath);
        try
        {
            if (!File.Exists(full))
            {
                error = "file not found";
                return false;
            }
            text = File.ReadAllText(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The resource files in a folder (relative paths), sorted by name.</summary>
    public static IReadOnlyList<string> List(string folder, string pattern = "*")
    {
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
            return Array.Empty<string>();
        var files = Directory.GetFiles(dir, pattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files.Select(f => Path.Combine(folder, Path.GetFileName(f))).ToArray();
    }
}
