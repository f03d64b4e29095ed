using System.Diagnostics;
using System.Text;

namespace Pushfall.Tests.Program;

/// <summary>
/// The built desktop program running as a child process on a given data folder, for what needs it alive: signals,
/// a second start beside it. Its stderr is read line by line as it comes.
/// </summary>
internal sealed class RunningProgram : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly object gate = new();

    private RunningProgram(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (gate)
            {
                stderr.AppendLine(e.Data);
                Monitor.PulseAll(gate);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>Everything written to stderr so far.</summary>
    public string Stderr
    {
        get
        {
            lock (gate)
                return stderr.ToString();
        }
    }

    /// <summary>The lines written to stderr so far.</summary>
    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Starts Pushfall.Desktop with <paramref name="dataDir"/> as its data folder and <paramref name="args"/>.</summary>
    public static RunningProgram Start(string dataDir, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pushfall.Desktop.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return new RunningProgram(Process.Start(info)!);
    }

    /// <summary>Waits until stderr holds <paramref name="text"/>; false when it did not within the timeout or the program ended.</summary>
    public bool WaitForStderr(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (!stderr.ToString().Contains(text, StringComparison.Ordinal))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || process.HasExited)
                    return stderr.ToString().Contains(text, StringComparison.Ordinal);
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 200)));
            }
            return true;
        }
    }

    /// <summary>True when the program holds <paramref name="path"/> open (the data folder, once it holds its lock).</summary>
    public bool HoldsOpen(string path)
    {
        try
        {
            foreach (var fd in Directory.EnumerateFileSystemEntries($"/proc/{process.Id}/fd"))
                if (new FileInfo(fd).LinkTarget == path)
                    return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The program ended meanwhile.
        }
        return false;
    }

    /// <summary>Ends the program at once with SIGKILL, as a crash would: nothing of it runs any more.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>Sends a signal by name ("TERM", "HUP").</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-s", name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    /// <summary>Waits for the program to end and gives its exit code; one that outlives the timeout is killed and fails the test.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"Pushfall.Desktop ran longer than {timeout}; stderr:\n{Stderr}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Ends the program if it still runs.</summary>
    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
