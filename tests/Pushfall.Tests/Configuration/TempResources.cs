using System.Text.Json.Nodes;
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

    /// <summary>
    /// With <paramref name="shipped"/> the shipped files are read where they are; with <paramref name="copyShipped"/>
    /// a copy of them is, which a test may then edit; otherwise an empty folder.
    /// </summary>
    public TempResources(bool shipped = false, bool copyShipped = false)
    {
        if (!shipped)
        {
            folder = Directory.CreateTempSubdirectory("pushfall-assets-").FullName;
            var configuration = Path.Combine(folder, "_Configuration");
            Directory.CreateDirectory(configuration);
            if (copyShipped)
            {
                foreach (var file in Directory.GetFiles(Path.Combine(previousRoot, "_Configuration")))
                    File.Copy(file, Path.Combine(configuration, Path.GetFileName(file)));
            }
            Resources.Root = folder;
        }
        ForgetAll();
        listening = Log.Listen((level, line) =>
        {
            Lines.Add(line);
            if (level >= LogLevel.Warning)
                Problems.Add(line);
        });
    }

    public List<string> Lines { get; } = new();

    /// <summary>The warnings and errors among <see cref="Lines"/>.</summary>
    public List<string> Problems { get; } = new();

    public void Write(string fileName, string json) =>
        File.WriteAllText(Path.Combine(folder!, "_Configuration", fileName), json);

    /// <summary>
    /// Edits one member of a copied file: "Name=json" sets it (to a JSON value, "Name[i]=json" an array entry),
    /// "-Name" removes it, "Name>Other" renames it.
    /// </summary>
    public void Edit(string fileName, string edit)
    {
        var path = Path.Combine(folder!, "_Configuration", fileName);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        if (edit.StartsWith('-'))
        {
            Assert.True(root.Remove(edit[1..]), edit);
        }
        else if (edit.Split('>') is [var from, var to])
        {
            var value = root[from];
            Assert.True(root.Remove(from), edit);
            root[to] = value;
        }
        else
        {
            var (member, json) = (edit[..edit.IndexOf('=')], edit[(edit.IndexOf('=') + 1)..]);
            var value = JsonNode.Parse(json);
            if (member.Split('[', ']') is [var array, var index, ""])
                root[array]!.AsArray()[int.Parse(index, System.Globalization.CultureInfo.InvariantCulture)] = value;
            else
                root[member] = value;
        }
        File.WriteAllText(path, root.ToJsonString());
    }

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
