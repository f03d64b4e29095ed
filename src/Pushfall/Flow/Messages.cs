using Pushfall.Board;
using Pushfall.Engine.Messaging;
using Pushfall.Rules;

namespace Pushfall.Flow;

/// <summary>
/// The message catalogue with each message's argument types: subscribing or broadcasting through these, a handler
/// or an argument list that does not fit the message does not compile. The names are those of <see cref="Message"/>.
/// </summary>
public static class Messages
{
    /// <summary>(new state, previous state), before the new state is stored.</summary>
    public static readonly MessageType<GameState, GameState> PreGameStateChange = new(Message.PreGameStateChange);

    /// <summary>(new state, previous state), after the new state is stored.</summary>
    public static readonly MessageType<GameState, GameState> PostGameStateChange = new(Message.PostGameStateChange);

    /// <summary>Reserved; nobody sends or hears it.</summary>
    public static readonly MessageType GUIPanelChange = new(Message.GUIPanelChange);

    /// <summary>(lock): locks or releases the player's input.</summary>
    public static readonly MessageType<bool> LockInput = new(Message.LockInput);

    /// <summary>Input is disabled.</summary>
    public static readonly MessageType OnDisableInput = new(Message.OnDisableInput);

    /// <summary>(node): a node was taken up by the player.</summary>
    public static readonly MessageType<Node?> OnUserNodePickedUp = new(Message.OnUserNodePickedUp);

    /// <summary>(node, or null for every node): a node was put down.</summary>
    public static readonly MessageType<Node?> OnUserNodePutDown = new(Message.OnUserNodePutDown);

    /// <summary>(move, validMove): a push move finished.</summary>
    public static readonly MessageType<InputData, bool> OnInputDone = new(Message.OnInputDone);

    /// <summary>Every slot forgets its search mark.</summary>
    public static readonly MessageType OnDeselectAllBoardSlots = new(Message.OnDeselectAllBoardSlots);

    /// <summary>A board check ended.</summary>
    public static readonly MessageType OnBoardCheckDone = new(Message.OnBoardCheckDone);

    /// <summary>(combo): a merge step was made.</summary>
    public static readonly MessageType<int> OnMergeFeedback = new(Message.OnMergeFeedback);

    /// <summary>(combo): a move's check ended with this many merge steps.</summary>
    public static readonly MessageType<int> OnMergeFeedbackFinal = new(Message.OnMergeFeedbackFinal);

    /// <summary>The player pressed a tray node.</summary>
    public static readonly MessageType OnInputStartedFeedback = new(Message.OnInputStartedFeedback);

    /// <summary>(value): a merged node reached this value.</summary>
    public static readonly MessageType<NodeType> OnNodeMerge = new(Message.OnNodeMerge);

    /// <summary>(board): a board was built.</summary>
    public static readonly MessageType<Board.Board> OnBoardCreated = new(Message.OnBoardCreated);

    /// <summary>A fill placed its nodes.</summary>
    public static readonly MessageType OnBoardReady = new(Message.OnBoardReady);

    /// <summary>Input may be enabled.</summary>
    public static readonly MessageType OnBoardReadyForInput = new(Message.OnBoardReadyForInput);

    /// <summary>The level is won (nothing sends it).</summary>
    public static readonly MessageType OnLevelWin = new(Message.OnLevelWin);

    /// <summary>The level is lost.</summary>
    public static readonly MessageType OnLevelLoose = new(Message.OnLevelLoose);

    /// <summary>The 4x4 board was unlocked.</summary>
    public static readonly MessageType On4x4Unlocked = new(Message.On4x4Unlocked);

    /// <summary>(lives, withAnim): the extra moves changed.</summary>
    public static readonly MessageType<int, bool> OnPlayerLifesChanged = new(Message.OnPlayerLifesChanged);

    /// <summary>(exp): experience to add.</summary>
    public static readonly MessageType<int> OnAddPlayerExp = new(Message.OnAddPlayerExp);
}
