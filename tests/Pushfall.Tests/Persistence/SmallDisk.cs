using System.Diagnostics;

namespace Pushfall.Tests.Persistence;

/// <summary>
/// A small file system of its own (a tmpfs), for what only a real full or read-only disk shows. Mounting needs root
/// and the right to mount; where either is missing the tests that need one are skipped with a message.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    private SmallDisk(string path) => Path = path;

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    /// <summary>The mount point.</summary>
    public string Path { get; }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> at a fresh folder.</summary>
    public static SmallDisk Mount(int kilobytes = 256)
    {
        var path = Directory.CreateTempSubdirectory("pushfall-disk-").FullName;
        try
        {
            Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        }
        catch
        {
            Directory.Delete(path);
            throw;
        }
        return new SmallDisk(path);
    }

    /// <summary>Fills the disk up: a filler file grows until the disk takes no more.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true)
                filler.Write(block);
        }
        catch (IOException)
        {
            // Full. Smaller writes still find a few bytes in the last block.
        }
        try
        {
            while (true)
                filler.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Makes the disk read-only.</summary>
    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Path);

    /// <summary>Unmounts the disk and deletes the mount point.</summary>
    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
            return "a small disk is mounted on Linux only";
        if (Environment.UserName != "root")
            return "mounting a small disk needs root";
        try
        {
            using var disk = Mount(64);
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"no small disk can be mounted here: {e.Message}";
        }
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error.Trim()}");
    }
}

/// <summary>A test that needs a small disk of its own; skipped with the reason where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    /// <summary>Skips the test when no small disk can be mounted.</summary>
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } why)
            Skip = why;
    }
}
