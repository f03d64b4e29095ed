namespace Pushfall.Flow;

/// <summary>The names of the messages on the event bus. <see cref="LockInput"/> holds "OnLockInput"; every other constant holds its own name.</summary>
public static class Message
{
    /// <summary>(GameState new, GameState previous), before the new state is stored.</summary>
    public const string PreGameStateChange = "PreGameStateChange";

    /// <summary>(GameState new, GameState previous), after the new state is stored.</summary>
    public const string PostGameStateChange = "PostGameStateChange";

    /// <summary>Reserved; nobody sends or hears it.</summary>
    public const string GUIPanelChange = "GUIPanelChange";

    /// <summary>(bool lock): locks or releases the player's input.</summary>
    public const string LockInput = "OnLockInput";

    /// <summary>No arguments: input is disabled.</summary>
    public const string OnDisableInput = "OnDisableInput";

    /// <summary>(Node): a node was taken up by the player.</summary>
    public const string OnUserNodePickedUp = "OnUserNodePickedUp";

    /// <summary>(Node, or null for every node): a node was put down.</summary>
    public const string OnUserNodePutDown = "OnUserNodePutDown";

    /// <summary>(InputData move, bool validMove): a push move finished.</summary>
    public const string OnInputDone = "OnInputDone";

    /// <summary>No arguments: every slot forgets its search mark.</summary>
    public const string OnDeselectAllBoardSlots = "OnDeselectAllBoardSlots";

    /// <summary>No arguments: a board check ended.</summary>
    public const string OnBoardCheckDone = "OnBoardCheckDone";

    /// <summary>(int combo): a merge step was made.</summary>
    public const string OnMergeFeedback = "OnMergeFeedback";

    /// <summary>(int combo): a move's check ended with this many merge steps.</summary>
    public const string OnMergeFeedbackFinal = "OnMergeFeedbackFinal";

    /// <summary>No arguments: the player pressed a tray node.</summary>
    public const string OnInputStartedFeedback = "OnInputStartedFeedback";

    /// <summary>(NodeType): a merged node reached this value.</summary>
    public const string OnNodeMerge = "OnNodeMerge";

    /// <summary>(Board): a board was built.</summary>
    public const string OnBoardCreated = "OnBoardCreated";

    /// <summary>No arguments: a fill placed its nodes.</summary>
    public const string OnBoardReady = "OnBoardReady";

    /// <summary>No arguments: input may be enabled.</summary>
    public const string OnBoardReadyForInput = "OnBoardReadyForInput";

    /// <summary>No arguments: the level is won (nothing sends it).</summary>
    public const string OnLevelWin = "OnLevelWin";

    /// <summary>No arguments: the level is lost.</summary>
    public const string OnLevelLoose = "OnLevelLoose";

    /// <summary>No arguments: the 4x4 board was unlocked.</summary>
    public const string On4x4Unlocked = "On4x4Unlocked";

    /// <summary>(int lives, bool withAnim): the extra moves changed.</summary>
    public const string OnPlayerLifesChanged = "OnPlayerLifesChanged";

    /// <summary>(int exp): experience to add.</summary>
    public const string OnAddPlayerExp = "OnAddPlayerExp";
}
