using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Gui;

namespace Pushfall.Hud;

/// <summary>
/// Shows where experience comes from: the win bonus flies as stars from the win screen's number into the bar,
/// and a new highest value sends a gem from its node on the board. The bar punches when they land.
/// </summary>
public sealed class ExperienceFlights : Behaviour
{
    /// <summary>The service that flies the items.</summary>
    public KX_GUICollection? Collection;

    /// <summary>The panel whose gains are shown.</summary>
    public PlayerExperiencePanel? Panel;

    /// <summary>Where the items land (the bar).</summary>
    public RectTransform? Target;

    /// <summary>A star of the win bonus.</summary>
    public Template? StarPrefab;

    /// <summary>The gem of a new highest value.</summary>
    public Template? GemPrefab;

    /// <summary>Stars per win bonus.</summary>
    public int BonusStars = 6;

    /// <summary>Seconds of real time before the stars leave the win screen, so its number is seen first.</summary>
    public float BonusDelay = 0.35f;

    /// <summary>Listener of "OnAddPlayerExp": stars from the number of the open win screen.</summary>
    public void OnAddPlayerExp(int exp)
    {
        if (Collection == null || Target == null || StarPrefab == null || exp <= 0)
            return;
        var number = OpenWinScreenNumber();
        if (number == null)
            return;
        Collection.AddPrefabOnRectTransformPositionWithDelay(StarPrefab, OnItemsArrived, number, Target, BonusDelay, BonusStars);
    }

    /// <summary>For a gain of a new highest value, a gem from the node that reached it into the bar.</summary>
    public void OnGained(GameEvent gain)
    {
        if (gain.Source != ExperienceSource.MaxNode || Collection == null || Target == null || GemPrefab == null)
            return;
        var board = LevelManager.instance.CurrentBoard;
        var node = board.IsAlive() ? board!.CellAt(gain.Cell)?.CurrentNode : null;
        if (!node.IsAlive())
            return;
        Collection.AddPrefabOnWorldPositionWithDelay(GemPrefab, OnItemsArrived, node!.Transform.Position, Target, 0f, 1);
    }

    /// <inheritdoc />
    protected override void Listen(bool on)
    {
        Bus.Listen(on, Messages.OnAddPlayerExp, OnAddPlayerExp);
        if (Panel == null)
            return;
        if (on)
            Panel.Gained += OnGained;
        else
            Panel.Gained -= OnGained;
    }

    // Kept and restarted, so each arrival's bump builds nothing.
    private Sequence? bump;

    private void OnItemsArrived(int count)
    {
        if (Target == null)
            return;
        // Ended rather than killed, so the kill of every other tween of the target leaves it for the restart.
        bump?.Complete();
        Scene.Tweens.Kill(Target, complete: true);
        if (bump != null && bump.Target == Target && bump.Restart())
            return;
        bump = Scene.Tweens.Sequence()
            .Append(Target.ScaleTo(1.08f, 0.08f))
            .Append(Target.ScaleTo(1f, 0.2f))
            .SetTarget(Target)
            .SetAutoKill(false);
    }

    private static RectTransform? OpenWinScreenNumber()
    {
        foreach (var screen in GUIManager.instance.AllOpenedUIScreens)
        {
            if (screen.IsDestroyed || screen.GUIScreenType != GUIScreenType.GameoverWin)
                continue;
            return screen.GameObject.GetComponent<WinScreen>()?.NodeText?.Rect;
        }
        return null;
    }
}
