using Pushfall.Engine;
using Pushfall.Flow;

namespace Pushfall.Persistence;

/// <summary>
/// Keeps the save file following play, so that a crash or a power cut loses at most the move in flight: the progress
/// is written once a move's merging is over, when a level becomes playable (a new one, a resumed one, one of the
/// other size) and when a level ends. The write is made at the end of that frame, once every listener has had its
/// say (the level count of a level start, the best score of a level end), and of the rules' state then; it goes to
/// the background writer, so the frame never waits for the disk, and several points in one frame make one write.
/// </summary>
public sealed class SaveKeeper : SingletonBehaviour<SaveKeeper>
{
    private bool due;

    /// <summary>False writes on the frame itself, waiting for the disk: for measuring what the background writer saves.</summary>
    public bool OffTheFrame = true;

    /// <summary>Listener of "OnBoardCheckDone": the move is whole in the rules.</summary>
    public void OnBoardCheckDone() => due = true;

    /// <summary>Listener of "PostGameStateChange": a level became playable, or ended.</summary>
    public void OnGameStateChange(GameState newState, GameState previousState)
    {
        if (newState is GameState.Gameplay or GameState.GameOverWin or GameState.GameOverLose)
            due = true;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!due)
            return;
        due = false;
        // A restart wrote the progress without the board in play and rebuilds the scene from it: that board is gone.
        if (Scene.ReloadRequested)
            return;
        GameManager.instance.UpdateProgress(inBackground: OffTheFrame);
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnBoardCheckDone, OnBoardCheckDone);
        Bus.Listen(on, Messages.PostGameStateChange, OnGameStateChange);
    }
}
