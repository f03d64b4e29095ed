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
    private static readonly string[] FlagsWithoutWindow = ["--headless", "--help", "-h", "-?", "/h", "/?"];
    private static volatile bool quitSignalled;

    private static int Main(string[] args)
    {
        // The methods compiled during start-up are recorded beside the program and compiled ahead on other cores
        // at the next start; where that folder is read-only this does nothing.
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile("Pushfall.Desktop.jitprofile");
        // A termination signal or Ctrl+C ends the game as a window close does: the next frame quits normally.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        // Opening the window is the slowest part of start-up and needs nothing from the game, so it opens, hidden,
        // while another thread reads the flags and builds the scene; it shows once both are known to be good.
        var starting = Task.Run(() => Start(args));
        RaylibBackend? window = null;
        Exception? windowProblem = null;
        if (!args.Any(FlagsWithoutWindow.Contains))
        {
            try
            {
                window = new RaylibBackend(args.Contains("--verbose"), hidden: true);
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
                window ??= windowProblem == null ? new RaylibBackend(options.Verbose, hidden: true) : throw windowProblem;
                var backend = window;
                window = null;
                RunWindowed(options, scene!, backend);
            }
            Log.Info("Pushfall quit normally");
            return 0;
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
            Log.CloseFile();
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        quitSignalled = true;
    }

    // Reads the flags, then sets up the data folder, the log and the generator and builds the main scene; no options
    // come back when the program should stop at once with the exit code.
    private static (LaunchOptions? Options, Engine.Scene? Scene, int ExitCode) Start(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var exitCode);
        if (options == null)
            return (null, null, exitCode);
        Storage.DataFolder = options.DataDir ?? Storage.DefaultDataFolder;
        Log.Verbose = options.Verbose;
        Log.OpenFile(Storage.PathOf("pushfall.log"));
        Log.Info($"Pushfall starting: data folder {Storage.DataFolder}");
        if (options.Reset)
            MainScene.ResetSavedData();
        if (options.Seed is int seed)
            Rng.Seed(seed);
        Platform.Analytics = new JsonLinesAnalytics(Storage.PathOf(JsonLinesAnalytics.DefaultFileName));
        return (options, Compose(options), 0);
    }

    private static Engine.Scene Compose(LaunchOptions options) =>
        MainScene.Build(new GameOptions { Autoplay = options.Autoplay });

    // The host takes the scene built at start-up first, and builds a new one on each reload.
    private static Func<Engine.Scene> Composer(LaunchOptions options, Engine.Scene first)
    {
        Engine.Scene? prebuilt = first;
        return () => Interlocked.Exchange(ref prebuilt, null) ?? Compose(options);
    }

    private static void RunWindowed(LaunchOptions options, Engine.Scene scene, RaylibBackend backend)
    {
        backend.ScreenshotOnClose = options.Screenshot;
        using var host = new GameHost(Composer(options, scene), backend);
        using var audio = new RaylibAudioOutput();
        AudioSource.Output = audio;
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
                var last = quitSignalled || frames + 1 == options.Frames;
                if (last && options.Screenshot != null)
                    backend.RequestScreenshot(options.Screenshot);
                host.RunFrame(backend.FrameTime);
                audio.Update();
                frames++;
                if (last)
                    host.Quit();
            }
            backend.Window.Save();
        }
        finally
        {
            AudioSource.Output = new SilentAudioOutput();
        }
    }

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
            frames++;
        }
    }
}
