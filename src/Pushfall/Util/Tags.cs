namespace Pushfall.Util;

/// <summary>Object tags: the game's own and the engine's built-in ones.</summary>
public static class Tags
{
    /// <summary>The ground a pushed-out node shatters on.</summary>
    public const string FLOOR = "Floor";

    /// <summary>Built in: no tag.</summary>
    public const string UNTAGGED = "Untagged";

    /// <summary>Built in: the main camera.</summary>
    public const string MAIN_CAMERA = "MainCamera";

    /// <summary>Built in.</summary>
    public const string RESPAWN = "Respawn";

    /// <summary>Built in.</summary>
    public const string FINISH = "Finish";

    /// <summary>Built in.</summary>
    public const string EDITOR_ONLY = "EditorOnly";

    /// <summary>Built in.</summary>
    public const string PLAYER = "Player";

    /// <summary>Built in.</summary>
    public const string GAME_CONTROLLER = "GameController";
}
