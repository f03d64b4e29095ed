using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Gui;

namespace Pushfall.Hud;

/// <summary>
/// Runs the first level's tutorial: decides on each new board whether it applies, shows one text per resolved move,
/// and for the first two steps drags a hand from a tray node to the one input slot left open.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    /// <summary>Marks the tutorial as finished.</summary>
    public const int FinishedStep = 19990;

    // The hand and the arrow float this far in front of what they point at.
    private const float InFront = 0.2f;

    /// <summary>One text per step; its length is the number of steps.</summary>
    public List<string> TutorialTexts = new();

    private bool tutorialWasStarted;
    private bool isTutorialInProgress;
    private int tutorialStep;
    private TutorialScreen? tutorialScreen;
    private Board.Board? currentBoard;

    /// <summary>The hand pointer, placed in the world in front of the board.</summary>
    public Transform? HandHolder;

    private Sequence? handAnimSeq;

    /// <summary>Hand scale after the drag.</summary>
    public float ScaleUp = 1f;

    /// <summary>Hand scale while pressing and dragging.</summary>
    public float ScaleDown = 0.7f;

    /// <summary>Seconds of each scale change.</summary>
    public float ScaleTime = 0.3f;

    /// <summary>Seconds of the drag movement.</summary>
    public float MoveTime = 0.7f;

    /// <summary>The tray the hand starts from; the scene's first tray when empty.</summary>
    public NodeTray? NodeTray;

    /// <summary>The arrow marker cloned at each hand step.</summary>
    public Template? TutorialArrow_Prefab;

    /// <summary>The current step; <see cref="FinishedStep"/> once the tutorial is over.</summary>
    public int TutorialStep => tutorialStep;

    /// <summary>True once this board was accepted for the tutorial.</summary>
    public bool IsTutorialInProgress => isTutorialInProgress;

    /// <summary>True when a board of the level <paramref name="progress"/> is on runs the tutorial.</summary>
    public static bool RunsOn(Persistence.PlayerProgress progress) => progress.Level == 1 && progress.finishedTutorials < 3;

    /// <summary>Listener of "OnBoardCreated": the tutorial runs on level 1 only, and only until it has ended three times.</summary>
    public void OnBoardCreated(Board.Board board)
    {
        if (!RunsOn(GameManager.instance.Progress))
        {
            NoTutorial();
            return;
        }
        Bus.AddListener(Messages.OnMergeFeedbackFinal, OnMergeFeedback);
        currentBoard = board;
        isTutorialInProgress = true;
    }

    /// <summary>Listener of "OnBoardReady": starts the first step once, on a full tray.</summary>
    public void OnBoardReady()
    {
        if (tutorialWasStarted)
            return;
        if (NodeTray == null || NodeTray.CurrentNodesInTray.Count < 3)
        {
            OnTutorialEnd();
            return;
        }
        tutorialScreen = GUIManager.instance.GetGUIScreen(GUIScreenType.Tutorial, true, true)?.GameObject.GetComponent<TutorialScreen>();
        tutorialStep = 0;
        tutorialWasStarted = true;
        StartTutorialStep(0);
    }

    /// <summary>Listener of "OnMergeFeedbackFinal": every resolved move, merging or not, is one step on.</summary>
    public void OnMergeFeedback(int combo)
    {
        tutorialStep += 1;
        StartTutorialStep(tutorialStep);
    }

    /// <summary>Shows a step's text and hand, or ends the tutorial after the last text.</summary>
    public void StartTutorialStep(int tutorialStep)
    {
        if (tutorialStep >= TutorialTexts.Count)
        {
            OnTutorialEnd();
            return;
        }
        tutorialScreen?.SetText(TutorialTexts[tutorialStep]);
        StartHandAnim();
    }

    /// <summary>Points the hand from a tray node to the step's input slot, which becomes the only one open.</summary>
    public void StartHandAnim()
    {
        handAnimSeq?.Kill();
        handAnimSeq = null;
        if (HandHolder == null || currentBoard == null)
            return;
        Vector3 from, to;
        Quaternion rotation;
        switch (tutorialStep)
        {
            case 0:
                from = TrayNodePosition(1);
                to = currentBoard.GetFirstTutorialSlotPosition();
                rotation = Quaternion.Identity;
                break;
            case 1:
                from = TrayNodePosition(0);
                to = currentBoard.GetSecondTutorialSlotPosition();
                rotation = Mathx.RotationZ(-90f);
                break;
            default:
                ShowHand(false);
                return;
        }
        var inFront = new Vector3(0, 0, InFront);
        if (TutorialArrow_Prefab != null)
            Scene.Instantiate(TutorialArrow_Prefab, to - inFront, rotation);
        handAnimSeq = HandGesture.Loop(Scene.Tweens, HandHolder, from - inFront, to - inFront, ScaleUp, ScaleDown, ScaleTime, MoveTime);
    }

    /// <summary>Ends the tutorial: the screen goes, the count rises, every input slot opens, and the manager switches off.</summary>
    public void OnTutorialEnd()
    {
        tutorialStep = FinishedStep;
        GUIManager.instance.RemoveGUIScreen(GUIScreenType.Tutorial);
        GameManager.instance.Progress.finishedTutorials += 1;
        StopHand();
        if (currentBoard.IsAlive())
            currentBoard!.ResetSlotsAfterTutorial();
        GameObject.SetActive(false);
    }

    /// <summary>Skips the tutorial for this run; no slot was restricted, so none is reset.</summary>
    public void NoTutorial()
    {
        tutorialStep = FinishedStep;
        GUIManager.instance.RemoveGUIScreen(GUIScreenType.Tutorial);
        GameManager.instance.Progress.finishedTutorials += 1;
        StopHand();
        GameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (NodeTray == null)
            NodeTray = Scene.FindFirst<NodeTray>();
        if (TutorialTexts.Count == 0)
            TutorialTexts = new List<string>(LevelsConfiguration.instance.TutorialTexts);
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnBoardCreated, OnBoardCreated);
        Bus.Listen(on, Messages.OnBoardReady, OnBoardReady);
        // The step listener is subscribed by a board the tutorial applies to, not on enable.
        if (!on && isTutorialInProgress)
            Bus.RemoveListener(Messages.OnMergeFeedbackFinal, OnMergeFeedback);
    }

    private void StopHand()
    {
        handAnimSeq?.Kill();
        handAnimSeq = null;
        ShowHand(false);
    }

    private void ShowHand(bool visible) => HandHolder?.GameObject.SetActive(visible);

    // The hand starts on a tray node; an emptier tray than expected falls back to the tray's place.
    private Vector3 TrayNodePosition(int index)
    {
        var nodes = NodeTray?.CurrentNodesInTray;
        if (nodes != null && index < nodes.Count && nodes[index].IsAlive())
            return nodes[index].Transform.Position;
        var places = NodeTray?.NodePositions;
        if (places != null && index < places.Count)
            return places[index];
        return HandHolder!.Position;
    }
}
