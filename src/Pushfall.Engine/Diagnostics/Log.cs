using System.Globalization;

namespace Pushfall.Engine;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Diagnostic detail.</summary>
    Debug,

    /// <summary>Something worth knowing.</summary>
    Info,

    /// <summary>Something went wrong but the game carries on.</summary>
    Warning,

    /// <summary>An impossible situation or a failed request.</summary>
    Error,
}

/// <summary>
/// The debug log: plain lines, some with numbered placeholders ("FindMerges: {0}").
/// Lines go to the log file and to listeners; to stderr only when <see cref="Verbose"/> is set.
/// Nothing is formatted when nobody listens, so diagnostic lines in per-frame code cost nothing then.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? file;
    private static Action<LogLevel, string>? listeners;

    /// <summary>Also write every line to stderr.</summary>
    public static bool Verbose { get; set; }

    /// <summary>True when a line of this level would be written anywhere.</summary>
    public static bool IsEnabled => Verbose || file != null || listeners != null;

    /// <summary>Writes lines to <paramref name="path"/> (appending) until <see cref="CloseFile"/>.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"Log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>Calls <paramref name="listener"/> with every line until the returned handle is disposed.</summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        lock (Gate)
            listeners += listener;
        return new Subscription(listener);
    }

    /// <summary>A diagnostic line.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>A diagnostic line with one placeholder.</summary>
    public static void Debug<T>(string format, T arg0)
    {
        if (IsEnabled)
            Write(LogLevel.Debug, string.Format(CultureInfo.InvariantCulture, format, arg0));
    }

    /// <summary>A diagnostic line with two placeholders.</summary>
    public static void Debug<T1, T2>(string format, T1 arg0, T2 arg1)
    {
        if (IsEnabled)
            Write(LogLevel.Debug, string.Format(CultureInfo.InvariantCulture, format, arg0, arg1));
    }

    /// <summary>An informative line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>A warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>An error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error line with one placeholder.</summary>
    public static void Error<T>(string format, T arg0) => Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, arg0));

    /// <summary>Writes a line at a level.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled)
            return;
        lock (Gate)
        {
            var line = level == LogLevel.Debug ? message : $"{level}: {message}";
            file?.WriteLine(line);
            if (Verbose)
                Console.Error.WriteLine(line);
            listeners?.Invoke(level, message);
        }
    }

    private sealed class Subscription(Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
                listeners -= listener;
        }
    }
}
