using Pushfall.Engine;
using Pushfall.Engine.Hosting;
using Pushfall.Flow;
using Pushfall.Persistence;
using Pushfall.Scene;

namespace Pushfall.Benchmarks;

/// <summary>
/// The real main scene, headless, in a throw-away data folder, for measurements; with <c>log</c> it writes the log
/// file there as the program does (formatting every line costs time and bytes the program pays too).
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly string folder;

    public HeadlessGame(int seed, bool autoplay, bool log = false)
    {
        folder = Path.Combine(Path.GetTempPath(), "pushfall-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Storage.DataFolder = folder;
        Log.CloseFile();
        if (log)
            Log.OpenFile(Storage.PathOf("pushfall.log"));
        PlayerProgressHelper.SavePlayerProgress(new PlayerProgress { Level = 1, finishedTutorials = 3 });
        Rng.Seed(seed);
        // The random player, as the autoplay has always played here: the measure is of the game, not of a player's search.
        Host = new GameHost(() => MainScene.Build(new GameOptions { Autoplay = autoplay, AutoplayPolicy = Core.Policies.RandomPolicy.PolicyName }));
    }

    public GameHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        Log.CloseFile();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
