using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Rules;

namespace Pushfall.Persistence;

/// <summary>
/// Counts the statistics from the game's messages, and writes them beside the save file as the save follows play
/// (after every move and when a level ends, on the background writer), when the application pauses or quits, and
/// when the scene goes (a restart).
/// </summary>
public sealed class StatisticsKeeper : SingletonBehaviour<StatisticsKeeper>
{
    private bool applicationPaused;
    private bool unwritten;

    /// <summary>The statistics counted so far, over every run.</summary>
    public PlayerStatistics Statistics { get; private set; } = new();

    /// <summary>Listener of "OnNodeMerge": one more merge, and maybe a new highest value.</summary>
    public void OnNodeMerge(NodeType value)
    {
        Statistics.MergesMade++;
        Statistics.HighestValue = Math.Max(Statistics.HighestValue, Core.Game.Number((int)value));
        unwritten = true;
    }

    /// <summary>Listener of "OnMergeFeedback": the combo so far.</summary>
    public void OnMergeFeedback(int combo)
    {
        if (combo <= Statistics.LongestCombo)
            return;
        Statistics.LongestCombo = combo;
        unwritten = true;
    }

    /// <summary>Listener of "OnBoardCheckDone": the score after a turn may be a new best; what the turn counted is kept.</summary>
    public void OnBoardCheckDone()
    {
        RecordScore();
        WriteInBackground();
    }

    /// <summary>Listener of "PostGameStateChange": a level that ends counts as played.</summary>
    public void OnGameStateChange(GameState newState, GameState previousState)
    {
        if (newState != GameState.PostGameplay)
            return;
        Statistics.LevelsPlayed++;
        RecordScore();
        WriteInBackground();
    }

    /// <summary>Writes the statistics file now.</summary>
    public void Write()
    {
        unwritten = false;
        Statistics.Write();
    }

    // While play goes on: the frame does not wait for the disk.
    private void WriteInBackground()
    {
        unwritten = false;
        Statistics.WriteInBackground();
    }

    /// <inheritdoc />
    protected override void Awake() => Statistics = PlayerStatistics.Read();

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnNodeMerge, OnNodeMerge);
        Bus.Listen(on, Messages.OnMergeFeedback, OnMergeFeedback);
        Bus.Listen(on, Messages.OnBoardCheckDone, OnBoardCheckDone);
        Bus.Listen(on, Messages.PostGameStateChange, OnGameStateChange);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The scaled frame time stops with the pause menu's clock.
        if (applicationPaused || GameManager.instance.GameState != GameState.Gameplay || Time.DeltaTime <= 0)
            return;
        Statistics.SecondsPlayed += Time.DeltaTime;
        unwritten = true;
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        applicationPaused = paused;
        if (paused)
            Write();
    }

    /// <inheritdoc />
    protected override void OnApplicationQuit() => Write();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (unwritten)
            Write();
    }

    private void RecordScore()
    {
        var gameplay = GameplayManager.instance;
        var score = gameplay.CurrentScore;
        if (gameplay.GetBoardSize().X >= 4)
        {
            if (score > Statistics.BestScore4x4)
                Statistics.BestScore4x4 = score;
        }
        else if (score > Statistics.BestScore3x3)
        {
            Statistics.BestScore3x3 = score;
        }
        unwritten = true;
    }
}
