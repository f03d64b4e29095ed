using Pushfall.Engine;
using Pushfall.Engine.Hosting;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Scene;

namespace Pushfall.Benchmarks;

/// <summary>The real main scene, headless, in a throw-away data folder, for measurements.</summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly string folder;

    public HeadlessGame(int seed, bool autoplay)
    {
        folder = Path.Combine(Path.GetTempPath(), "pushfall-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Storage.DataFolder = folder;
        Log.CloseFile();
        PlayerProgressHelper.SavePlayerProgress(new PlayerProgress { Level = 1, finishedTutorials = 3 });
        Rng.Seed(seed);
        Host = new GameHost(() => MainScene.Build(new GameOptions { Autoplay = autoplay }));
    }

    public GameHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
