namespace Pushfall.Util;

/// <summary>Scene names.</summary>
public static class Scenes
{
    /// <summary>The game's only scene.</summary>
    public const string MAIN = "Main";

    /// <summary>Its position in the build, by which a restart reloads it.</summary>
    public const int MAIN_INDEX = 0;
}
