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
    private static volatile bool quitSignalled;

    private static int Main(string[] args)
    {
        // The methods compiled during start-up are recorded beside the program and compiled ahead on other cores
        // at the next start; where that folder is read-only this does nothing.
        ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
        ProfileOptimization.StartProfile("Pushfall.Desktop.jitprofile");
        var options = LaunchOptions.Parse(args, out var exitCode);
        if (options == null)
            return exitCode;
        try
        {
            Prepare(options);
            // A termination signal or Ctrl+C ends the game as a window close does: the next frame quits normally.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            if (options.Headless)
                RunHeadless(options);
            else
                RunWindowed(options);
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
            Log.CloseFile();
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        quitSignalled = true;
    }

    private static void Prepare(LaunchOptions options)
    {
        Storage.DataFolder = options.DataDir ?? Storage.DefaultDataFolder;
        Log.Verbose = options.Verbose;
        Log.OpenFile(Storage.PathOf("pushfall.log"));
        Log.Info($"Pushfall starting: data folder {Storage.DataFolder}");
        if (options.Reset)
            MainScene.ResetSavedData();
        if (options.Seed is int seed)
            Rng.Seed(seed);
        Platform.Analytics = new JsonLinesAnalytics(Storage.PathOf(JsonLinesAnalytics.DefaultFileName));
    }

    private static Engine.Scene Compose(LaunchOptions options) =>
        MainScene.Build(new GameOptions { Autoplay = options.Autoplay });

    private static void RunWindowed(LaunchOptions options)
    {
        // The scene is plain managed objects and needs no window, so it is built while the window opens (the
        // slowest part of start-up); from the hand-over on, everything runs on this thread.
        var building = Task.Run(() => Compose(options));
        var backend = new RaylibBackend(options.Verbose) { ScreenshotOnClose = options.Screenshot };
        using var audio = new RaylibAudioOutput();
        AudioSource.Output = audio;
        try
        {
            var prebuilt = building.GetAwaiter().GetResult();
            using var host = new GameHost(() => Interlocked.Exchange(ref prebuilt, null) ?? Compose(options), backend);
            long frames = 0;
            while (!host.HasQuit)
            {
                // A quit asked for before this frame (a signal, Esc, the frame count) happens after it, so that
                // the screenshot shows the last frame drawn.
                var last = quitSignalled || frames + 1 == options.Frames;
                if (last && options.Screenshot != null)
                    backend.RequestScreenshot(options.Screenshot);
                host.RunFrame(backend.FrameTime);
                frames++;
                if (last)
                    host.Quit();
                else if (host.Scene.Keys.WasPressed(Key.Escape))
                    quitSignalled = true;
            }
        }
        finally
        {
            AudioSource.Output = new SilentAudioOutput();
        }
    }

    private static void RunHeadless(LaunchOptions options)
    {
        using var host = new GameHost(() => Compose(options));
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
