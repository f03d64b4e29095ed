/*
 * Redirects the static Storage.DataFolder for as long as an instance lives. As that folder is
 * shared by the whole process, nested instances must be disposed in reverse order to bring back
 * the right one.
 */
using Pushfall.Engine;

namespace Pushfall.Tests.Persistence;

/// <summary>A fresh data folder for one test, with the log lines written meanwhile; restores the previous folder.</summary>
internal sealed class TempDataFolder : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the old folder before it
    /// is replaced.
    /// </summary>
    private readonly string previous = Storage.DataFolder;
    private readonly IDisposable listening;

    public TempDataFolder()
    {
        Path = Directory.CreateTempSubdirectory("pushfall-data-").FullName;
        Storage.DataFolder = Path;
        Settings.Reset();
        listening = Log.Listen((_, line) => Lines.Add(line));
    }

    public string Path { get; }

    public List<string> Lines { get; } = new();

    public string SaveFile => System.IO.Path.Combine(Path, "kxpp");

    public string CorruptFile => System.IO.Path.Combine(Path, "kxpp.corrupt");

    public void Dispose()
    {
        listening.Dispose();
        Storage.DataFolder = previous;
        Settings.Reset();
        Directory.Delete(Path, recursive: true);
    }
}
