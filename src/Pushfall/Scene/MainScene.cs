using System.Numerics;
using Pushfall.Analytics;
using Pushfall.Board;
using Pushfall.Core;
using Pushfall.Engine;
using Pushfall.Flow;
using Pushfall.Gui;
using Pushfall.Input;
using Pushfall.Persistence;
using Pushfall.Presentation;
using Pushfall.Rules;
using Pushfall.Scene.Templates;
using Pushfall.Util;

namespace Pushfall.Scene;

/// <summary>
/// The composition root, readable in one screen: who owns the rules, who draws, who listens to input, who stores.
/// The desktop program and the tests build the main scene through this same code; only the backend differs.
/// </summary>
public static class MainScene
{
    /// <summary>World height of the tray's places.</summary>
    public const float TrayY = -2.35f;

    /// <summary>World height of the floor the pushed-out nodes shatter on, until the camera frames a board (see <see cref="ViewFloor"/>).</summary>
    public const float FloorY = -5.2f;

    /// <summary>Registers every template under its name, for the configuration files to refer to.</summary>
    public static void RegisterTemplates()
    {
        Template[] templates =
        {
            new BoardTemplate(), new BoardColumnTemplate(), new BoardSlotTemplate(), new NodeTemplate(),
            new FracturedNodeTemplate(), new LineVisualTemplate(), new MergeParticleTemplate(),
            new GameplayScreenTemplate(), new WinScreenTemplate(), new LoseScreenTemplate(), new ExampleScreenTemplate(),
            new TutorialScreenTemplate(), new TutorialArrowTemplate(),
            new PauseMenuTemplate(), new HowToPlayTemplate(), new StatisticsTemplate(),
        };
        foreach (var t in templates)
            TemplateRegistry.Register(t);
    }

    /// <summary>Builds the main scene.</summary>
    public static Engine.Scene Build(GameOptions options)
    {
        RegisterTemplates();
        var scene = new Engine.Scene(Scenes.MAIN);
        scene.BeginBuild();

        // Drawing: the camera frames each new board.
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Tags.MAIN_CAMERA;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 74f;
        camera.Background = Palette.Background;
        cameraObject.AddComponent<CameraController>();

        // The self-player updates before the input manager, which reads the pointer it sets.
        if (options.Autoplay)
            scene.CreateObject("Autoplay").AddComponent<Autoplay>().PolicyName = options.AutoplayPolicy;
        if (options.Replay != null)
            scene.CreateObject("Replay").AddComponent<Replay>().Recording = options.Replay;

        // The tray: the rules decide when it is dealt, and the board deals it before it announces itself ready, so
        // no listener depends on being subscribed before another.
        var tray = scene.CreateObject("NodeTray").AddComponent<NodeTray>();
        var holder = scene.CreateObject("NodeTrayHolder", tray.Transform);
        holder.Transform.Position = new Vector3(1, TrayY, 0);
        tray.NodeTrayHolderTR = holder.Transform;

        // Game flow and rules.
        var managers = scene.CreateObject("Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<LevelManager>();
        var gameplay = managers.AddComponent<GameplayManager>();
        gameplay.NodeTray = tray;
        // The rules, from the authored tuning; their seed comes from the game's generator, so --seed replays them.
        gameplay.Core = new Game(GameplayConfiguration.instance.ToRuleSet(), Rng.Range(int.MinValue, int.MaxValue));
        managers.AddComponent<GUIManager>();

        // Input: the pointer ray finds tray nodes and, behind them, a surface covering the play area.
        managers.AddComponent<InputManager>();
        var dragSurface = scene.CreateObject("DragSurface");
        dragSurface.Layer = Layers.DRAG_OBJECT_INT;
        dragSurface.Transform.Position = new Vector3(1.5f, 0.5f, 0.6f);
        var surface = dragSurface.AddComponent<BoxCollider>();
        surface.IsTrigger = true;
        surface.Size = new Vector3(60, 60, 0.1f);

        // Physics: only the falling node, its pieces and the floor need to touch;
        // nodes resting on the board or in the tray and the drag surface take part in ray casts only.
        for (var layer = 0; layer < 32; layer++)
        {
            scene.Physics.IgnoreLayerCollision(Layers.DRAG_OBJECT_INT, layer);
            scene.Physics.IgnoreLayerCollision(Layers.NODE_INT, layer);
            scene.Physics.IgnoreLayerCollision(Layers.USER_NODE_INT, layer);
        }

        // Physics: the floor the pushed-out nodes break on.
        var floor = scene.CreateObject("Floor");
        floor.Tag = Tags.FLOOR;
        floor.Transform.Position = new Vector3(1.5f, FloorY, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 1);
        floor.AddComponent<ViewFloor>();

        // UI touches, with the short lock that keeps a press from repeating.
        var events = scene.CreateObject("EventSystem");
        events.AddComponent<UiEvents>();
        events.AddComponent<KX_GUIEventSystemLock>();

        // Feedback: sounds through one effect source, haptics as a pulse of the board's frame.
        var audio = managers.AddComponent<AudioManager>();
        audio.sfxAS = managers.AddComponent<AudioSource>();
        audio.musicAS = managers.AddComponent<AudioSource>();
        audio.musicVolume = 0.8f;
        audio.Haptics = managers.AddComponent<FramePulseHaptics>();

        // The pause menu's keys, the statistics counted from the game's messages, and the save following play.
        managers.AddComponent<MenuKeys>();
        managers.AddComponent<StatisticsKeeper>();
        managers.AddComponent<SaveKeeper>();

        // Homes for the analytics and social adapters.
        var adapters = scene.CreateObject("Adapters");
        adapters.AddComponent<GameAnalyticsManager>();
        adapters.AddComponent<FacebookManager>();

        // The tutorial, which holds back undo and the hint while it runs.
        var tutorial = TutorialTemplates.AddTutorial(scene);
        gameplay.Tutorial = tutorial;
        HintTemplates.AddHint(scene).Tutorial = tutorial;

        scene.EndBuild();
        return scene;
    }

    /// <summary>Clears the save file, the statistics and the stored settings (the program's --reset).</summary>
    public static void ResetSavedData()
    {
        GameplayConfiguration.ClearAllGameFiles();
        PlayerStatistics.Delete();
    }
}
