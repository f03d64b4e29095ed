using System.Runtime;
using System.Runtime.InteropServices;
using Pushfall.Analytics;
using Pushfall.Engine;
using Pushfall.Engine.Hosting;
using Pushfall.Engine.Raylib;
using Pushfall.Scene;

namespace Pushfall.Desktop;

/// <summary>The desktop program: reads the flags, builds the main scene on the Raylib window (or on none) and runs it.</summary>
internal static class Program
{
    /// <summary>Exit code of a second start on a data folder that a running game holds.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>Exit code when the screenshot asked for could not be written.</summary>
    public const int ScreenshotFailedExitCode = 4;

    /// <summary>Exit code of a replay that reached another state than the recording.</summary>
    public const int ReplayDivergedExitCode = 5;

    // How long a quit asked for by a signal may take before the program ends without saving.
    private static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(5);

    private static readonly string[] FlagsWithoutWindow = ["--headless", "--help", "-h", "-?", "/h", "/?"];
    private static volatile bool quitSignalled;
    private static readonly RunStats Stats = new();
    private static int watchdogStarted;
    private static DataFolderLock? folderLock;
    private static Core.LevelRecording? replay;
    private static Input.Replay? replayDriver;
    private static string? replayFolder;
    private static readonly List<PosixSignalRegistration> signals = new();

    private static int Main(string[] args)
    {
        // The methods compiled during start-up are recorded beside the program and compiled ahead on other cores
        // at the next start; where that folder is read-only this does nothing.
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile("Pushfall.Desktop.jitprofile");

        // Opening the window is the slowest part of start-up and needs nothing from the game, so it opens, hidden,
        // while another thread reads the flags and builds the scene; it shows once both are known to be good.
        var starting = Task.Run(() => Start(args));
        RaylibBackend? window = null;
        Exception? windowProblem = null;
        if (!AsksForNoWindow(args))
        {
            try
            {
                window = new RaylibBackend(args.Contains("--verbose"), hidden: true, antialias: args.Contains("--msaa"));
            }
            catch (InvalidOperationException e)
            {
                windowProblem = e;
            }
        }
        try
        {
            var (options, scene, exitCode) = starting.GetAwaiter().GetResult();
            if (options == null)
                return exitCode;
            if (options.Headless)
            {
                window?.Dispose();
                window = null;
                RunHeadless(options, scene!);
            }
            else
            {
                if (window == null && windowProblem == null)
                {
                    try
                    {
                        window = new RaylibBackend(options.Verbose, hidden: true, options.Msaa);
                    }
                    catch (InvalidOperationException e)
                    {
                        windowProblem = e;
                    }
                }
                if (windowProblem != null)
                {
                    // Expected on a machine without a display: one line, no stack trace.
                    Log.Error(windowProblem.Message);
                    Console.Error.WriteLine($"Pushfall.Desktop: {windowProblem.Message}");
                    return 1;
                }
                var backend = window!;
                window = null;
                var screenshotFailure = RunWindowed(options, scene!, backend);
                if (screenshotFailure != null)
                {
                    Log.Info("Pushfall quit normally, without its screenshot");
                    Console.Error.WriteLine($"Pushfall.Desktop: {screenshotFailure}");
                    return ScreenshotFailedExitCode;
                }
            }
            Log.Info("Pushfall quit normally");
            if (options.Stats)
                Console.WriteLine(Stats.Line());
            return replay == null ? 0 : ReplayEnded();
        }
        catch (Exception e)
        {
            Log.Error($"Unexpected failure: {e}");
            Console.Error.WriteLine($"Pushfall.Desktop: {e.Message}");
            return 1;
        }
        finally
        {
            window?.Dispose();
            // Every write on its way lands before the folder is let go to another game.
            Storage.WaitForBackgroundWrites();
            Log.CloseFile();
            folderLock?.Dispose();
            foreach (var registration in signals)
                registration.Dispose();
            if (replayFolder != null)
                DeleteQuietly(replayFolder);
        }
    }

    // The replay's line: on stdout when it played every move as recorded, else on stderr with its exit code.
    private static int ReplayEnded()
    {
        var driver = replayDriver;
        if (driver is { Outcome: Input.ReplayOutcome.Done })
        {
            Console.WriteLine(driver.Message);
            return 0;
        }
        if (driver is { Outcome: Input.ReplayOutcome.Diverged })
        {
            Console.Error.WriteLine(driver.Message);
            return ReplayDivergedExitCode;
        }
        Console.Error.WriteLine($"replay: stopped after {driver?.MovesPlayed ?? 0} of {replay!.Moves.Count} moves");
        return 1;
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind holds nothing of the player's.
        }
    }

    private static bool AsksForNoWindow(string[] args)
    {
        foreach (var arg in args)
            if (Array.IndexOf(FlagsWithoutWindow, arg) >= 0)
                return true;
        return false;
    }

    // A termination signal, Ctrl+C, a closed terminal (SIGHUP) or SIGQUIT ends the game as a window close does: the
    // next frame quits normally, saving. Registered beside the window's opening rather than before it; a signal
    // before then ends the program at once, before anything was played.
    private static void HandleQuitSignals()
    {
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT])
            signals.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        quitSignalled = true;
        RaylibBackend.Wake();
        if (Interlocked.Exchange(ref watchdogStarted, 1) == 0)
        {
            var signal = context.Signal;
            Task.Delay(QuitGrace).ContinueWith(_ => QuitTooSlow(signal), TaskScheduler.Default);
        }
    }

    // The main thread is stuck (a file that does not answer, a window that does not close): the quit still ends the
    // program, without the save it could not reach, with the shell's code for that signal.
    private static void QuitTooSlow(PosixSignal signal)
    {
        var number = signal switch
        {
            PosixSignal.SIGHUP => 1,
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGQUIT => 3,
            _ => 15,
        };
        try
        {
            Console.Error.WriteLine($"Pushfall.Desktop: the game did not quit within {QuitGrace.TotalSeconds:0} s of {signal}; ending without saving.");
        }
        catch (IOException)
        {
        }
        Environment.Exit(128 + number);
    }

    // Reads the flags, then sets up the data folder, the log and the generator and builds the main scene; no options
    // come back when the program should stop at once with the exit code.
    private static (LaunchOptions? Options, Engine.Scene? Scene, int ExitCode) Start(string[] args)
    {
        HandleQuitSignals();
        var options = LaunchOptions.Parse(args, out var exitCode);
        if (options == null)
            return (null, null, exitCode);
        if (options.Replay != null)
        {
            replay = Input.Replay.Load(options.Replay, out var replayProblem);
            if (replay == null)
            {
                Console.Error.WriteLine($"Pushfall.Desktop: {replayProblem}");
                return (null, null, 2);
            }
            // A folder of its own, removed at exit: the replay never reads or writes the player's save.
            replayFolder = Directory.CreateTempSubdirectory("pushfall-replay-").FullName;
        }
        Storage.DataFolder = replayFolder ?? options.DataDir ?? Storage.DefaultDataFolder;
        // Taken before anything in the folder is written: a second game there would overwrite this one's saves.
        var locked = DataFolderLock.TryTake(Storage.DataFolder, out folderLock, out var lockProblem);
        if (locked == DataFolderLock.Outcome.HeldElsewhere)
        {
            Console.Error.WriteLine($"Pushfall.Desktop: already running with this data folder ({Storage.DataFolder})");
            return (null, null, AlreadyRunningExitCode);
        }
        Log.Verbose = options.Verbose;
        Log.OpenFile(Storage.PathOf("pushfall.log"));
        Log.Info($"Pushfall starting: data folder {Storage.DataFolder}");
        if (locked == DataFolderLock.Outcome.FolderNotWritable)
            Log.Notice($"The data folder {Storage.DataFolder} cannot be written ({lockProblem}): the game plays, but cannot save your progress.");
        else
            Storage.RemoveStaleTemporaryFiles(); // ours alone: the lock is held
        if (options.Reset)
            MainScene.ResetSavedData();
        if (options.Seed is int seed)
            Rng.Seed(seed);
        Platform.Analytics = new JsonLinesAnalytics(Storage.PathOf(JsonLinesAnalytics.DefaultFileName));
        return (options, Compose(options), 0);
    }

    private static Engine.Scene Compose(LaunchOptions options)
    {
        var scene = MainScene.Build(new GameOptions { Autoplay = options.Autoplay, AutoplayPolicy = options.AutoplayPolicy, Replay = replay });
        Stats.Watch(scene);
        // Kept here: the scene's objects are gone once it has quit.
        replayDriver ??= scene.FindFirst<Input.Replay>();
        return scene;
    }

    // The host takes the scene built at start-up first, and builds a new one on each reload.
    private static Func<Engine.Scene> Composer(LaunchOptions options, Engine.Scene first)
    {
        Engine.Scene? prebuilt = first;
        return () => Interlocked.Exchange(ref prebuilt, null) ?? Compose(options);
    }

    // Runs the window until the game quits; what kept the screenshot asked for from being written, if anything.
    private static string? RunWindowed(LaunchOptions options, Engine.Scene scene, RaylibBackend backend)
    {
        backend.ScreenshotOnClose = options.Screenshot;
        using var host = new GameHost(Composer(options, scene), backend);
        // The sound device opens on a worker after the first frame: the window need not wait for it.
        using var audio = new DeferredAudioOutput(() => new RaylibAudioOutput());
        AudioSource.Output = audio;
        var frameLog = FrameWorkLog.FromEnvironment();
        try
        {
            backend.Window.Restore(WindowPlacement.Load());
            backend.Show();
            long frames = 0;
            while (!host.HasQuit)
            {
                // A quit asked for before this frame (a signal, the frame count) happens after it, so that the
                // screenshot shows the last frame drawn. Esc opens the game's menu; Ctrl+Q and the menu's Quit ask
                // the scene to quit, which the host does after the frame.
                var last = quitSignalled || frames + 1 == options.Frames || replayDriver is { Outcome: not Input.ReplayOutcome.Playing };
                if (last && options.Screenshot != null)
                {
                    backend.RequestScreenshot(options.Screenshot);
                    host.RequestDraw();
                }
                var notDrawn = host.FramesNotDrawn;
                host.RunFrame(backend.FrameTime);
                if (host.FramesNotDrawn == notDrawn)
                    frameLog?.Add(backend.LastFrameWork);
                Stats.Frame(host.Scene);
                if (frames == 0 && !last)
                    audio.Open();
                audio.Update();
                frames++;
                if (last)
                    host.Quit();
                else if (host.IsStill && options.Frames == null)
                    Rest(host, backend, audio);
            }
            backend.Window.Save();
            frameLog?.Write();
            return options.Screenshot == null ? null : backend.ScreenshotFailure ?? (backend.ScreenshotWritten ? null : $"the screenshot {options.Screenshot} was not written");
        }
        finally
        {
            AudioSource.Output = new SilentAudioOutput();
        }
    }

    // Nothing moves and nobody plays: wait for input or the next timer instead of running frames. A run that counts its
    // frames (--frames) runs them instead, each one not drawn. The sound device is looked after while waiting, as
    // long as it asks (still opening, or its first second).
    private static void Rest(GameHost host, RaylibBackend backend, DeferredAudioOutput audio)
    {
        var waited = 0f;
        while (!quitSignalled)
        {
            var left = host.SecondsUntilDue - waited;
            if (left <= 0)
                break;
            var updating = audio.NeedsUpdates;
            var span = backend.WaitForInput(updating ? MathF.Min(left, AudioUpdatePeriod) : left);
            waited += span;
            audio.Update();
            if (!updating || backend.WaitEndedEarly)
                break;
        }
        host.PassStillTime(waited);
    }

    // How often a still game wakes for a sound device that asks to be looked after.
    private const float AudioUpdatePeriod = 0.1f;

    private static void RunHeadless(LaunchOptions options, Engine.Scene scene)
    {
        using var host = new GameHost(Composer(options, scene));
        long frames = 0;
        while (!host.HasQuit)
        {
            if (quitSignalled || frames == options.Frames)
            {
                host.Quit();
                break;
            }
            host.Step();
            Stats.Frame(host.Scene);
            frames++;
        }
    }
}
