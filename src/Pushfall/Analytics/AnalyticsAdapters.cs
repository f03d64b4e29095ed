using Pushfall.Engine;

namespace Pushfall.Analytics;

/// <summary>The home of analytics events in the scene; its operations forward nothing.</summary>
public sealed class GameAnalyticsManager : Behaviour
{
    /// <summary>The live adapter.</summary>
    public static GameAnalyticsManager? instance;

    /// <summary>Nothing.</summary>
    public void GameStartEvent() { }

    /// <summary>Nothing.</summary>
    public void GameEndEvent() { }

    /// <summary>Nothing.</summary>
    public void LevelStartEvent(int level) { }

    /// <summary>Nothing.</summary>
    public void LevelFailedEvent(int level) { }

    /// <summary>Nothing.</summary>
    public void LevelCompleteEvent(int level, int stars) { }

    /// <summary>Nothing.</summary>
    public void StageStartEvent(int level, string stage, string tower) { }

    /// <summary>Nothing.</summary>
    public void StageFailedEvent(int level, string stage, string tower) { }

    /// <summary>Nothing.</summary>
    public void StageCompleteEvent(int level, string stage, string tower, bool perfect) { }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Scene != Scene)
            instance = this;
        else if (instance != this)
            Destroy(this);
    }
}

/// <summary>The home of the social SDK's callbacks in the scene.</summary>
public sealed class FacebookManager : Behaviour
{
    /// <summary>The live adapter.</summary>
    public static FacebookManager? instance;

    /// <summary>The social SDK hid or showed the game: game time stops while hidden.</summary>
    public void OnHideGame(bool isGameShown)
    {
        Log.Debug("FACEBOOK: OnHideGame {0}", isGameShown);
        Time.TimeScale = isGameShown ? 1 : 0;
    }

    /// <summary>Nothing.</summary>
    public void OnInitComplete() { }

    /// <summary>Logs the tutorial's end.</summary>
    public void TutorialDoneEvent() => Log.Debug("FACEBOOK: TutorialDoneEvent");

    /// <summary>Logs a finished level.</summary>
    public void TutorialDoneEvent(int lvl) => Log.Debug("FACEBOOK: LevelDone");

    /// <inheritdoc />
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed || instance.Scene != Scene)
            instance = this;
        else if (instance != this)
            Destroy(this);
    }
}
