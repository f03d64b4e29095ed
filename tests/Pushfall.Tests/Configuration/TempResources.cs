using Pushfall.Engine;
using Pushfall.Flow;

namespace Pushfall.Tests.Configuration;

/// <summary>
/// Points the resources at a temporary folder (or leaves the shipped ones), forgets every loaded configuration and
/// records the log lines; restores all of it afterwards.
/// </summary>
internal sealed class TempResources : IDisposable
{
    private readonly string previousRoot = Resources.Root;
    private readonly IDisposable listening;
    private readonly string? folder;

    public TempResources(bool shipped = false)
    {
        if (!shipped)
        {
            folder = Directory.CreateTempSubdirectory("pushfall-assets-").FullName;
            Directory.CreateDirectory(Path.Combine(folder, "_Configuration"));
            Resources.Root = folder;
        }
        ForgetAll();
        listening = Log.Listen((_, line) => Lines.Add(line));
    }

    public List<string> Lines { get; } = new();

    public void Write(string fileName, string json) =>
        File.WriteAllText(Path.Combine(folder!, "_Configuration", fileName), json);

    public void Dispose()
    {
        listening.Dispose();
        Resources.Root = previousRoot;
        ForgetAll();
        if (folder != null)
            Directory.Delete(folder, recursive: true);
    }

    private static void ForgetAll()
    {
        GameplayConfiguration.instance = null;
        LevelsConfiguration.instance = null;
        GUIConfiguration.instance = null;
        AudioConfiguration.instance = null;
        EditorConfiguration.instance = null;
        AssetsConfiguration.instance = null;
    }
}
