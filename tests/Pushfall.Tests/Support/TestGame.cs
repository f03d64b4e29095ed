using System.Globalization;
using System.Numerics;
using Pushfall.Board;
using Pushfall.Engine;
using Pushfall.Engine.Hosting;
using Pushfall.Flow;
using Pushfall.Input;
using Pushfall.Persistence;
using Pushfall.Rules;
using Pushfall.Scene;

namespace Pushfall.Tests.Support;

/// <summary>
/// The real main scene, played headless on a stepped clock with a scripted pointer, in a data folder of its own.
/// Board fixtures read like the screen: rows top to bottom, values as NodeType numbers ("0 1 2 / 1 2 0 / 2 0 1").
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly string dataFolder;
    private readonly IDisposable logSubscription;

    private TestGame(string dataFolder, GameOptions options, bool record)
    {
        this.dataFolder = dataFolder;
        logSubscription = record ? Log.Listen((level, line) => LogLines.Add(line)) : new Nothing();
        Host = new GameHost(() => MainScene.Build(options));
        Messages = new MessageRecorder(record ? Host.Scene.Bus : new Engine.Messaging.EventBus());
    }

    /// <summary>The host running the scene.</summary>
    public GameHost Host { get; }

    /// <summary>Every message sent on the bus, in order.</summary>
    public MessageRecorder Messages { get; private set; }

    /// <summary>Every log line written while the game ran.</summary>
    public List<string> LogLines { get; } = new();

    /// <summary>The data folder of this game.</summary>
    public string DataFolder => dataFolder;

    /// <summary>The scene.</summary>
    public Engine.Scene Scene => Host.Scene;

    /// <summary>The player's progress.</summary>
    public PlayerProgress Progress => GameManager.instance.Progress;

    /// <summary>The current board.</summary>
    public Pushfall.Board.Board Board => LevelManager.instance.CurrentBoard!;

    /// <summary>The tray.</summary>
    public NodeTray Tray => GameplayManager.instance.NodeTray!;

    /// <summary>The nodes waiting in the tray.</summary>
    public IReadOnlyList<Node> TrayNodes => Tray.CurrentNodesInTray;

    /// <summary>
    /// Starts a game. With <paramref name="board"/> the game resumes that level (and <paramref name="tray"/>);
    /// <paramref name="progress"/> adjusts the stored record first; <paramref name="gameplay"/> adjusts the rules.
    /// </summary>
    public static TestGame Start(
        int seed = 7,
        string? board = null,
        string tray = "",
        int extraMoves = 3,
        int score = 0,
        Action<PlayerProgress>? progress = null,
        Action<GameplayConfiguration>? gameplay = null,
        bool autoplay = false,
        string autoplayPolicy = Core.Policies.Policy.Strongest,
        int frames = 2,
        bool record = true)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pushfall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Storage.DataFolder = folder;
        Settings.Reset();
        ResetConfiguration();
        if (gameplay != null)
        {
            var config = GameplayConfiguration.instance;
            gameplay(config);
        }
        var saved = new PlayerProgress { finishedTutorials = 3, Level = 1 };
        if (board != null)
        {
            var (size, nodes) = ParseBoard(board);
            saved.CaptureLevel(size, nodes, extraMoves, score, ParseValues(tray));
        }
        progress?.Invoke(saved);
        PlayerProgressHelper.SavePlayerProgress(saved);
        Rng.Seed(seed);
        var game = new TestGame(folder, new GameOptions { Autoplay = autoplay, AutoplayPolicy = autoplayPolicy }, record);
        game.Host.Step(frames);
        // A level start runs its board checks first; a test plays once the board takes a press.
        if (frames >= 2)
            game.Host.StepUntil(() => game.InputOpen || GameManager.instance.GameState != GameState.Gameplay, 120);
        return game;
    }

    /// <summary>Forgets every loaded configuration so the shipped files are read again.</summary>
    public static void ResetConfiguration()
    {
        GameplayConfiguration.instance = null!;
        LevelsConfiguration.instance = null!;
        GUIConfiguration.instance = null!;
        AssetsConfiguration.instance = null!;
        AudioConfiguration.instance = null!;
    }

    /// <summary>Parses a board fixture: rows top to bottom, separated by "/".</summary>
    public static (int Size, List<NodeType> Nodes) ParseBoard(string fixture)
    {
        var rows = fixture.Split('/', StringSplitOptions.TrimEntries).Select(ParseValues).ToList();
        var size = rows.Count;
        var nodes = new List<NodeType>();
        for (var c = 0; c < size; c++)
            for (var r = 0; r < size; r++)
                nodes.Add(rows[size - 1 - r][c]);
        return (size, nodes);
    }

    /// <summary>Parses space-separated NodeType numbers.</summary>
    public static List<NodeType> ParseValues(string values) =>
        values.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => (NodeType)int.Parse(v, CultureInfo.InvariantCulture)).ToList();

    /// <summary>The board as a fixture string, rows top to bottom ("." for an empty cell).</summary>
    public string BoardText()
    {
        var size = Board.Size;
        var rows = new List<string>();
        for (var r = size.Y - 1; r >= 0; r--)
        {
            var cells = new List<string>();
            for (var c = 0; c < size.X; c++)
            {
                var node = Cell(c, r).CurrentNode;
                cells.Add(node.IsAlive() ? ((int)node!.NodeData.NodeType).ToString(CultureInfo.InvariantCulture) : ".");
            }
            rows.Add(string.Join(' ', cells));
        }
        return string.Join(" / ", rows);
    }

    /// <summary>The values in the tray, space separated.</summary>
    public string TrayText() => string.Join(' ', TrayNodes.Select(n => (int)n.NodeData.NodeType));

    /// <summary>The cell at (column, row).</summary>
    public BoardSlot Cell(int column, int row) => Board.BoardColumns[column].BoardSlots[row];

    /// <summary>The nodes of a row, left to right.</summary>
    public Node?[] Row(int row) => Board.BoardColumns.Select(c => c.BoardSlots[row].CurrentNode).ToArray();

    /// <summary>The nodes of a column, bottom to top.</summary>
    public Node?[] Column(int column) => Board.BoardColumns[column].BoardSlots.Select(s => s.CurrentNode).ToArray();

    /// <summary>The input slot at a coordinate outside the grid.</summary>
    public BoardSlot InputSlot(int column, int row) => Board.InputSlots.Single(s => s.BoardCoord == new Vector2Int(column, row));

    /// <summary>The screen point of a world position.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main(Scene)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on a node, drags it to a world point in small steps and releases there.</summary>
    public void Drag(Node node, Vector3 to, int moveFrames = 20)
    {
        var from = node.Transform.Position;
        Host.Pointer.Press(ScreenOf(from));
        Host.Step();
        for (var i = 1; i <= moveFrames; i++)
        {
            Host.Pointer.MoveTo(ScreenOf(Vector3.Lerp(from, to, i / (float)moveFrames)));
            Host.Step();
        }
        Host.Step(3);
        Host.Pointer.Release();
        Host.Step();
    }

    /// <summary>Drags a tray node onto an input slot and releases it there.</summary>
    public void Drag(Node node, BoardSlot slot, int moveFrames = 20) => Drag(node, slot.Transform.Position, moveFrames);

    /// <summary>True when the board takes a press: input enabled and unlocked, nothing moving or merging.</summary>
    public bool InputOpen => InputManager.instance.CanStartMove;

    /// <summary>Steps until the board takes a press again.</summary>
    public void StepUntilInputOpen(int maxFrames = 1200)
    {
        Host.Step();
        Assert.True(Host.StepUntil(() => InputOpen, maxFrames), "input never opened again");
    }

    /// <summary>Plays one move: the tray node at <paramref name="trayIndex"/> onto an input slot, then waits for the board.</summary>
    public void Play(int trayIndex, int column, int row)
    {
        Drag(TrayNodes[trayIndex], InputSlot(column, row));
        StepUntilInputOpen();
    }

    /// <summary>Every object of the scene, at every depth.</summary>
    public int ObjectCount()
    {
        var count = 0;
        foreach (var root in Scene.Roots)
            count += Count(root.Transform);
        return count;

        static int Count(Transform t)
        {
            var n = 1;
            foreach (var child in t.Children)
                n += Count(child);
            return n;
        }
    }

    /// <summary>Starts recording messages afresh.</summary>
    public void ClearMessages() => Messages.Clear();

    private sealed class Nothing : IDisposable
    {
        public void Dispose()
        {
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Host.Dispose();
        // The folder goes next: the saves still on their way into it land first.
        Storage.WaitForBackgroundWrites();
        logSubscription.Dispose();
        ResetConfiguration();
        try
        {
            Directory.Delete(dataFolder, true);
        }
        catch (IOException)
        {
        }
    }
}
