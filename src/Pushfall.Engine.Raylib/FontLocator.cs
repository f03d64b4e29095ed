namespace Pushfall.Engine.Raylib;

/// <summary>
/// Finds a bold sans-serif TrueType font on the machine; none is shipped with the game.
/// PUSHFALL_FONT names one explicitly; otherwise the usual places of Linux, Windows and macOS are tried.
/// </summary>
public static class FontLocator
{
    /// <summary>The environment variable that names a font file.</summary>
    public const string EnvironmentVariable = "PUSHFALL_FONT";

    private static readonly string[] LinuxAndMac =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
    ];

    private static readonly string[] WindowsNames = ["arialbd.ttf", "segoeuib.ttf", "verdanab.ttf", "tahomabd.ttf"];

    /// <summary>
    /// The font file to use, or null when none is found (the backend then uses Raylib's built-in font).
    /// <paramref name="notice"/> tells of a <see cref="EnvironmentVariable"/> that names no file.
    /// </summary>
    public static string? Find(out string? notice)
    {
        notice = null;
        var named = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(named))
        {
            if (File.Exists(named))
                return Path.GetFullPath(named);
            notice = $"{EnvironmentVariable} names {named}, which does not exist; looking for a font elsewhere";
        }
        foreach (var candidate in Candidates())
            if (File.Exists(candidate))
                return candidate;
        return null;
    }

    private static IEnumerable<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (string.IsNullOrEmpty(fonts))
                fonts = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
            foreach (var name in WindowsNames)
                yield return Path.Combine(fonts, name);
            yield break;
        }
        foreach (var path in LinuxAndMac)
            yield return path;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local/share/fonts/DejaVuSans-Bold.ttf");
            yield return Path.Combine(home, "Library/Fonts/Arial Bold.ttf");
        }
    }
}
