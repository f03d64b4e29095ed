using System.Collections;
using System.Numerics;
using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Engine;
using Pushfall.Engine.Tweening;
using Pushfall.Flow;
using Pushfall.Input;

namespace Pushfall.Rules;

/// <summary>
/// Undo, as the scene plays it: the rules take the last move back whole, and the board winds back to what they
/// hold — the tiles that changed shrink away and the ones of before grow in, the tray shows its nodes in the places
/// they had — then the counters follow and the save holds the state of before the move.
/// </summary>
public sealed partial class GameplayManager
{
    /// <summary>Seconds the board takes to wind back.</summary>
    public float UndoRewindTime = 0.3f;

    private Undo? undo;
    private readonly Vector3[] trayPlaces = new Vector3[RuleSet.MaxTrayPlaces];
    private int trayPlaceCount;
    private bool rewinding;
    private readonly List<int> changedCells = new();

    /// <summary>Undos left in the level in play.</summary>
    public int UndosLeft => UndoKeeper.Left;

    /// <summary>Undos a level grants (0: undo is off).</summary>
    public int UndosPerLevel => UndoKeeper.PerLevel;

    /// <summary>True while the board winds back.</summary>
    public bool IsRewinding => rewinding;

    /// <summary>
    /// True when the last move can be taken back now: the rules kept it and an undo is left, the board has settled
    /// and takes a move, and no tutorial runs.
    /// </summary>
    public bool CanUndoNow => UndoKeeper.CanUndo && !rewinding && InputManager.instance.CanStartMove && !TutorialRunsNow;

    /// <summary>True while the tutorial runs on the level in play: undo is not offered then.</summary>
    public bool TutorialRunsNow => TutorialRuns();

    private Undo UndoKeeper => undo ??= new Undo(Core.Rules, GameplayConfiguration.instance.UndosPerLevel);

    /// <summary>Takes the last move back and winds the board back to it; false when it cannot be taken back now.</summary>
    public bool UndoLastMove()
    {
        if (!CanUndoNow || currentBoard == null || currentBoard.IsDestroyed)
            return false;
        InputManager.instance.PutBackAtOnce();
        if (!UndoKeeper.TakeBack(Core))
            return false;
        rewinding = true;
        Bus.Broadcast(Messages.LockInput, true);
        StartRoutine(Rewind());
        return true;
    }

    // The tray's places before the move: the played node's, and those of the nodes still in the tray, in tray order.
    private void RememberTray(InputData move)
    {
        trayPlaceCount = 0;
        var tray = NodeTray;
        if (tray == null)
            return;
        var rest = tray.CurrentNodesInTray;
        var played = move.inputNode;
        var count = Math.Min(Core.Tray.Length, trayPlaces.Length);
        var r = 0;
        for (var i = 0; i < count; i++)
        {
            if (i == move.trayIndex)
            {
                trayPlaces[i] = InputManager.instance.PickedFrom;
                continue;
            }
            while (r < rest.Count && (rest[r] == played || !rest[r].IsAlive()))
                r++;
            trayPlaces[i] = r < rest.Count ? rest[r++].OrignalPosition : (i < tray.NodePositions.Count ? tray.NodePositions[i] : Vector3.Zero);
        }
        trayPlaceCount = count;
    }

    private IEnumerator Rewind()
    {
        var board = currentBoard!;
        var half = UndoRewindTime * 0.5f;
        // What differs from the rules' board of before shrinks away; the tray goes as a whole.
        changedCells.Clear();
        var cells = Core.Cells;
        for (var i = 0; i < cells.Length; i++)
        {
            var node = board.CellAt(i)?.CurrentNode;
            if (!node.IsAlive() || (int)node!.NodeData.NodeType != cells[i])
            {
                changedCells.Add(i);
                Shrink(node, half);
            }
        }
        var shown = NodeTray?.CurrentNodesInTray;
        if (shown != null)
            for (var i = 0; i < shown.Count; i++)
                Shrink(shown[i], half);
        yield return Wait.Seconds(half);

        if (board.IsDestroyed)
        {
            rewinding = false;
            yield break;
        }
        cells = Core.Cells;
        for (var i = 0; i < changedCells.Count; i++)
        {
            var cell = board.CellAt(changedCells[i]);
            if (cell == null)
                continue;
            if (cell.CurrentNode.IsAlive())
                cell.CurrentNode!.RemoveNode(true);
            board.PlaceNode(changedCells[i], (NodeType)cells[changedCells[i]]);
        }
        if (NodeTray != null)
        {
            NodeTray.RemoveAllNodes();
            var tray = Core.Tray;
            for (var i = 0; i < tray.Length; i++)
            {
                var place = i < trayPlaceCount ? trayPlaces[i] : (i < NodeTray.NodePositions.Count ? NodeTray.NodePositions[i] : Vector3.Zero);
                NodeTray.CurrentNodesInTray.Add(NodeTray.CreateNode((NodeType)tray[i], place));
            }
        }
        ShowCounters();
        yield return Wait.Seconds(half);

        rewinding = false;
        Bus.Broadcast(Messages.LockInput, false);
        // The save holds the state of before the move, as if it had never been played.
        GameManager.instance.UpdateProgress(inBackground: Persistence.SaveKeeper.instance.OffTheFrame);
    }

    private void Shrink(Node? node, float time)
    {
        if (!node.IsAlive())
            return;
        var animator = node!.NodeAnimator;
        if (animator?.NodeMeshTR != null)
            animator.NodeMeshTR.ScaleTo(0f, time).SetEase(Ease.InQuad);
        if (animator?.NodeTextRT != null)
            animator.NodeTextRT.ScaleTo(0f, time).SetEase(Ease.InQuad);
    }

    // Score, extra moves, experience and level as the rules hold them after the undo.
    private void ShowCounters()
    {
        var core = Core;
        var progress = GameManager.instance.Progress;
        (CurrentScore, playerLifes) = (core.Score, core.ExtraMoves);
        (progress.PlayerLevel, progress.CurrentExp) = (core.PlayerLevel, core.Experience);
        Bus.Broadcast(Messages.OnPlayerLifesChanged, playerLifes, false);
        ExperiencePanel()?.ShowPlayer(core.Experience, core.PlayerLevel, core.Rules.ExperienceToLevelUp(core.PlayerLevel));
        Scene.FindFirst<Hud.GameplayScreen>()?.UpdateScoreCounter();
    }

    private bool TutorialRuns()
    {
        if (!Hud.TutorialManager.RunsOn(GameManager.instance.Progress))
            return false;
        var tutorial = Tutorial;
        return tutorial.IsAlive() && tutorial!.GameObject.ActiveInHierarchy && tutorial.TutorialStep != Hud.TutorialManager.FinishedStep;
    }
}
