namespace Pushfall.Util;

/// <summary>The game's drawing layers besides the default one, with their identifiers.</summary>
public static class SortingLayers
{
    /// <summary>The engine's default drawing layer.</summary>
    public const string DEFAULT = "Default";

    /// <summary>Identifier of <see cref="DEFAULT"/>.</summary>
    public const int DEFAULT_ID = 0;

    /// <summary>Behind the board.</summary>
    public const string BACKGROUND = "Background";

    /// <summary>Identifier of <see cref="BACKGROUND"/>.</summary>
    public const int BACKGROUND_ID = 1;

    /// <summary>The cells and input slots.</summary>
    public const string BOARD_SLOT = "BoardSlot";

    /// <summary>Identifier of <see cref="BOARD_SLOT"/>.</summary>
    public const int BOARD_SLOT_ID = 2;

    /// <summary>The nodes, over the slots.</summary>
    public const string NODE = "Node";

    /// <summary>Identifier of <see cref="NODE"/>.</summary>
    public const int NODE_ID = 3;
}
