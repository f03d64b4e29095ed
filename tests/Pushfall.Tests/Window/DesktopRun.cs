using System.Diagnostics;
using StbImageSharp;

namespace Pushfall.Tests.Window;

/// <summary>
/// Runs the built desktop program as a child process, with a fresh data folder of its own, and keeps what it left:
/// the exit code, its output and the files in the data folder.
/// </summary>
public sealed class DesktopRun : IDisposable
{
    private DesktopRun(string dataDir, int exitCode, string stdout, string stderr)
    {
        DataDir = dataDir;
        ExitCode = exitCode;
        Stdout = stdout;
        Stderr = stderr;
    }

    /// <summary>The data folder the program ran with.</summary>
    public string DataDir { get; }

    /// <summary>The program's exit code.</summary>
    public int ExitCode { get; }

    /// <summary>Everything the program wrote to stdout.</summary>
    public string Stdout { get; }

    /// <summary>Everything the program wrote to stderr.</summary>
    public string Stderr { get; }

    /// <summary>A path inside the data folder.</summary>
    public string PathOf(string name) => Path.Combine(DataDir, name);

    /// <summary>
    /// Starts Pushfall.Desktop with <paramref name="args"/> in a fresh data folder ("{data}" in an argument stands for
    /// it) and waits for it to end. A run that outlives <paramref name="timeout"/> (default one minute) is killed and
    /// fails the test. <paramref name="prepare"/> may put files in the data folder first.
    /// </summary>
    public static DesktopRun Start(string[] args, TimeSpan? timeout = null, IDictionary<string, string>? environment = null, Action<string>? prepare = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("pushfall-test-").FullName;
        prepare?.Invoke(dataDir);
        var argList = new List<string> { "--data-dir", dataDir };
        foreach (var a in args)
            argList.Add(a.Replace("{data}", dataDir, StringComparison.Ordinal));

        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in argList)
            info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (key, value) in environment)
                info.Environment[key] = value;

        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var limit = timeout ?? TimeSpan.FromMinutes(1);
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"Pushfall.Desktop {string.Join(' ', argList)} ran longer than {limit}; stderr:\n{stderr.Result}");
        }
        process.WaitForExit();
        return new DesktopRun(dataDir, process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Decodes a PNG the program wrote into its data folder.</summary>
    public Screenshot LoadScreenshot(string name)
    {
        using var stream = File.OpenRead(PathOf(name));
        return new Screenshot(ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha));
    }

    /// <summary>Deletes the data folder.</summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Pushfall.Desktop.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("Pushfall.Desktop.dll is not beside the tests; is the Desktop project referenced?", path);
        }
    }
}

/// <summary>A decoded screenshot, read pixel by pixel (x right, y down, from the top-left corner).</summary>
public sealed class Screenshot(ImageResult image)
{
    /// <summary>Width in pixels.</summary>
    public int Width => image.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => image.Height;

    /// <summary>The colour at a pixel.</summary>
    public (byte R, byte G, byte B, byte A) PixelAt(int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        var d = image.Data;
        return (d[i], d[i + 1], d[i + 2], d[i + 3]);
    }

    /// <summary>Number of distinct colours (a flat image has one).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        var d = image.Data;
        for (var i = 0; i < d.Length; i += 4)
            seen.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
        return seen.Count;
    }
}
