namespace Pushfall.Flow;

/// <summary>The game-state machine's states; changed only through GameManager.</summary>
public enum GameState
{
    /// <summary>Before the first frame.</summary>
    SplashScreen = 0,

    /// <summary>Never entered.</summary>
    Settings = 1,

    /// <summary>A level is being built.</summary>
    PreGameplay = 2,

    /// <summary>The level is playable.</summary>
    Gameplay = 3,

    /// <summary>The level ended; the result is being recorded.</summary>
    PostGameplay = 4,

    /// <summary>Never entered.</summary>
    Pause = 5,

    /// <summary>Entered on the first frame.</summary>
    Menu = 6,

    /// <summary>The win screen shows.</summary>
    GameOverWin = 7,

    /// <summary>The lose screen shows.</summary>
    GameOverLose = 8,
}
