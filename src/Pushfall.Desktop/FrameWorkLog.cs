using System.Globalization;
using System.Text;

namespace Pushfall.Desktop;

/// <summary>
/// The work of every frame drawn (the frame's own time, before its wait for the next), kept when the environment names
/// a file in PUSHFALL_FRAME_TIMES and written there at exit, one line of milliseconds a frame, for bench/frames.sh.
/// </summary>
internal sealed class FrameWorkLog
{
    /// <summary>The environment variable naming the file.</summary>
    public const string Variable = "PUSHFALL_FRAME_TIMES";

    private readonly string path;
    private float[] work = new float[1 << 16];
    private int count;

    private FrameWorkLog(string path) => this.path = path;

    /// <summary>A log when the environment asks for one, else null.</summary>
    public static FrameWorkLog? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new FrameWorkLog(Path.GetFullPath(path)) : null;

    /// <summary>Keeps one frame's work, in seconds.</summary>
    public void Add(double seconds)
    {
        if (count == work.Length)
            Array.Resize(ref work, work.Length * 2);
        work[count++] = (float)(seconds * 1000);
    }

    /// <summary>Writes the file; a failure is said on stderr, since only a measurement wanted it.</summary>
    public void Write()
    {
        var text = new StringBuilder(count * 6);
        for (var i = 0; i < count; i++)
            text.Append(work[i].ToString("F3", CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            File.WriteAllText(path, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pushfall.Desktop: the frame times cannot be written to {path}: {e.Message}");
        }
    }
}
