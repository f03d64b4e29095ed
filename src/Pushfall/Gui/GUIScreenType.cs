namespace Pushfall.Gui;

/// <summary>The key of every screen request.</summary>
public enum GUIScreenType
{
    /// <summary>The HUD, open for the whole run.</summary>
    Gameplay = 0,

    /// <summary>The win and bonus screen.</summary>
    GameoverWin = 1,

    /// <summary>The lose screen; it starts the next level by itself.</summary>
    GameoverLose = 2,

    /// <summary>Not opened by anything.</summary>
    CoinsCollection = 3,

    /// <summary>Opened only when the board has no merge left.</summary>
    Reshuffle = 4,

    /// <summary>The tutorial text.</summary>
    Tutorial = 5,

    /// <summary>The pause menu over a dim; the game's clock stops while it is open.</summary>
    PauseMenu = 6,

    /// <summary>The rules on one card, opened from the pause menu.</summary>
    HowToPlay = 7,

    /// <summary>The player's statistics, opened from the pause menu.</summary>
    Statistics = 8,

    /// <summary>The pattern for a screen component.</summary>
    Example = 9999,
}

/// <summary>A second vocabulary of the framework; nothing reads it.</summary>
public enum PanelType
{
    /// <summary>A full screen.</summary>
    Screen = 0,

    /// <summary>A popup.</summary>
    Popup = 1,
}
