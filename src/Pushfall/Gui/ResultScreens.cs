using System.Globalization;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Hud;
using Pushfall.Rules;

namespace Pushfall.Gui;

/// <summary>The result screen after a win and after a bonus node: it shows the number reached and closes itself.</summary>
public sealed class WinScreen : Behaviour
{
    /// <summary>Seconds the screen stays.</summary>
    public float GuiVisibleTimer = 2f;

    /// <summary>The bonus node's number.</summary>
    public Text? NodeText;

    private GUIScreen? GUIScreen;

    /// <summary>Removes its own screen.</summary>
    public void ClosePanel() => GUIManager.instance.RemoveGUIScreen(GUIScreen?.GUIScreenType ?? GUIScreenType.GameoverWin);

    /// <summary>Shows the number reached and announces the win bonus the rules paid for it, <paramref name="amount"/>.</summary>
    public void AddBonusExperience(NodeType nodeType, int amount)
    {
        if (amount <= 0)
            return;
        if (NodeText != null)
            NodeText.Value = nodeType == NodeType.Node_4096 ? "4096" : "2048";
        Bus.Broadcast(Messages.OnAddPlayerExp, amount);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        GUIScreen = GameObject.GetComponent<GUIScreen>();
        GameManager.instance.FlowTimers.After(GuiVisibleTimer, ClosePanel, this);
    }
}

/// <summary>The result screen after a loss: it shows the level's final score and starts the next level by itself.</summary>
public sealed class LoseScreen : Behaviour
{
    /// <summary>Seconds before the next level starts.</summary>
    public float GuiVisibleTimer = 2f;

    /// <summary>The level's final score.</summary>
    public Text? ScoreText;

    /// <summary>Shown when the final score beats the best score the level started with.</summary>
    public SceneObject? NewBestGO;

    private GUIScreen? GUIScreen;

    /// <summary>Starts a level, then removes its own screen.</summary>
    public void StartNextLevel()
    {
        GameManager.instance.StartLevel();
        GUIManager.instance.RemoveGUIScreen(GUIScreen?.GUIScreenType ?? GUIScreenType.GameoverLose);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        GUIScreen = GameObject.GetComponent<GUIScreen>();
        ShowResult();
        GameManager.instance.FlowTimers.After(GuiVisibleTimer, StartNextLevel, this);
    }

    // The best score is raised before this screen opens, so the level is compared with the best it started with,
    // the one the HUD showed while it was played.
    private void ShowResult()
    {
        var score = GameplayManager.instance.CurrentScore;
        if (ScoreText != null)
            ScoreText.Value = score.ToString(CultureInfo.InvariantCulture);
        var toBeat = Scene.FindFirst<GameplayScreen>()?.BestScoreToBeat ?? GameManager.instance.Progress.BestScore;
        NewBestGO?.SetActive(score > toBeat);
    }
}

/// <summary>The pattern for a screen component: find the own screen at creation, close by removing the own type.</summary>
public sealed class ExampleGUIScreen : Behaviour
{
    /// <summary>Closes the screen.</summary>
    public Button? CloseButton;

    private GUIScreen? GUIScreen;

    /// <summary>Removes its own screen.</summary>
    public void Example_CloseGuiScreen() => GUIManager.instance.RemoveGUIScreen(GUIScreen?.GUIScreenType ?? GUIScreenType.Example);

    /// <inheritdoc />
    protected override void Awake()
    {
        GUIScreen = GameObject.GetComponent<GUIScreen>();
        if (CloseButton != null)
            CloseButton.Click += Example_CloseGuiScreen;
    }
}

/// <summary>Opens and removes the example screen (for wiring to buttons).</summary>
public sealed class ExampleController : Behaviour
{
    /// <summary>Opens the example screen.</summary>
    public void ShowExampleGUI() => GUIManager.instance.GetGUIScreen(GUIScreenType.Example, true, true);

    /// <summary>Removes the example screen.</summary>
    public void RemoveExampleGUI() => GUIManager.instance.RemoveGUIScreen(GUIScreenType.Example);
}
