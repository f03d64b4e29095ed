using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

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
/// The log never takes the game down: a line the file cannot take (a full disk) is dropped, and said so once on
/// stderr; the file rolls over to one previous file at <see cref="MaxFileBytes"/>.
/// </summary>
public static class Log
{
    /// <summary>Size at which the log file is renamed to its previous file (".1") and started afresh.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // The line as written to the file, reused under the gate: a game logs a few lines every move.
    private static byte[] lineBytes = new byte[256];

    // A line with placeholders, formatted here when only the file takes it: no string is made for it.
    private static char[] lineChars = new char[256];
    private static readonly Dictionary<string, CompositeFormat> Formats = new();
    private static long lineCount;
    private static FileStream? file;
    private static string? filePath;
    private static bool writeFailureReported;
    private static Action<LogLevel, string>? listeners;

    /// <summary>Also write every line to stderr.</summary>
    public static bool Verbose { get; set; }

    /// <summary>True when a line of this level would be written anywhere.</summary>
    public static bool IsEnabled => Verbose || file != null || listeners != null;

    /// <summary>Lines written since the program started, wherever they went.</summary>
    public static long LineCount => Interlocked.Read(ref lineCount);

    /// <summary>The previous log file of <paramref name="path"/>, kept when it rolls over.</summary>
    public static string PreviousFileOf(string path) => path + ".1";

    /// <summary>Writes lines to <paramref name="path"/> (appending) until <see cref="CloseFile"/>.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            writeFailureReported = false;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Unbuffered: a line either reaches the file or is dropped, never half kept in a buffer that fails again.
                file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                file = null;
                TryStderr($"Log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing is buffered, so nothing is lost.
            }
            file = null;
            filePath = null;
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
        if (!IsEnabled)
            return;
        if (listeners != null || Verbose)
        {
            Write(LogLevel.Debug, string.Format(CultureInfo.InvariantCulture, format, arg0));
            return;
        }
        lock (Gate)
        {
            if (file == null)
                return;
            int length;
            if (typeof(T) == typeof(Vector3) && IsOnePlainPlaceholder(format, out var at))
            {
                // The runtime's formatting would box the vector's text: written here piece by piece instead.
                var v = new VectorText(Unsafe.As<T, Vector3>(ref arg0));
                while (!TryWriteAround(format, at, v, out length))
                    lineChars = new char[lineChars.Length * 2];
            }
            else
            {
                var composite = FormatOf(format);
                while (!lineChars.AsSpan().TryWrite(CultureInfo.InvariantCulture, composite, out length, arg0))
                    lineChars = new char[lineChars.Length * 2];
            }
            lineCount++;
            WriteToFile(LogLevel.Debug, lineChars.AsSpan(0, length));
        }
    }

    /// <summary>A diagnostic line with two placeholders.</summary>
    public static void Debug<T1, T2>(string format, T1 arg0, T2 arg1)
    {
        if (!IsEnabled)
            return;
        if (listeners != null || Verbose || typeof(T1) == typeof(Vector3) || typeof(T2) == typeof(Vector3))
        {
            Write(LogLevel.Debug, string.Format(CultureInfo.InvariantCulture, format, arg0, arg1));
            return;
        }
        lock (Gate)
        {
            if (file == null)
                return;
            var composite = FormatOf(format);
            int length;
            while (!lineChars.AsSpan().TryWrite(CultureInfo.InvariantCulture, composite, out length, arg0, arg1))
                lineChars = new char[lineChars.Length * 2];
            lineCount++;
            WriteToFile(LogLevel.Debug, lineChars.AsSpan(0, length));
        }
    }

    /// <summary>An informative line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>A warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>An error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error line with one placeholder.</summary>
    public static void Error<T>(string format, T arg0) => Write(LogLevel.Error, string.Format(CultureInfo.InvariantCulture, format, arg0));

    /// <summary>
    /// A warning the player must see even without --verbose (progress that will not be saved): logged, and written
    /// to stderr as well.
    /// </summary>
    public static void Notice(string message)
    {
        Write(LogLevel.Warning, message);
        if (!Verbose)
            TryStderr($"Pushfall: {message}");
    }

    /// <summary>Writes a line at a level.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled)
            return;
        lock (Gate)
        {
            lineCount++;
            if (file != null)
                WriteToFile(level, message);
            if (Verbose)
                TryStderr(level == LogLevel.Debug ? message : $"{level}: {message}");
            listeners?.Invoke(level, message);
        }
    }

    // A format whose only brace pair is one "{0}".
    private static bool IsOnePlainPlaceholder(string format, out int at)
    {
        at = format.IndexOf("{0}", StringComparison.Ordinal);
        return at >= 0 && format.IndexOfAny(Braces) == at && format.IndexOfAny(Braces, at + 3) < 0;
    }

    private static readonly char[] Braces = { '{', '}' };

    private static bool TryWriteAround(string format, int at, VectorText v, out int length)
    {
        length = 0;
        var line = lineChars.AsSpan();
        if (!format.AsSpan(0, at).TryCopyTo(line))
            return false;
        length = at;
        if (!v.TryFormat(line[length..], out var written, default, CultureInfo.InvariantCulture))
            return false;
        length += written;
        var rest = format.AsSpan(at + 3);
        if (!rest.TryCopyTo(line[length..]))
            return false;
        length += rest.Length;
        return true;
    }

    // Parsed once per format: the formats are the game's own literals, a few dozen at most.
    private static CompositeFormat FormatOf(string format)
    {
        if (!Formats.TryGetValue(format, out var composite))
        {
            composite = CompositeFormat.Parse(format);
            if (Formats.Count < 256)
                Formats[format] = composite;
        }
        return composite;
    }

    private static void WriteToFile(LogLevel level, ReadOnlySpan<char> message)
    {
        var prefix = level switch
        {
            LogLevel.Debug => "",
            LogLevel.Info => "Info: ",
            LogLevel.Warning => "Warning: ",
            LogLevel.Error => "Error: ",
            _ => level + ": ",
        };
        var size = Utf8.GetMaxByteCount(prefix.Length + message.Length) + 1;
        if (lineBytes.Length < size)
            lineBytes = new byte[Math.Max(size, lineBytes.Length * 2)];
        var length = Utf8.GetBytes(prefix, lineBytes);
        length += Utf8.GetBytes(message, lineBytes.AsSpan(length));
        lineBytes[length++] = (byte)'\n';
        ReadOnlySpan<byte> bytes = lineBytes.AsSpan(0, length);
        try
        {
            if (file!.Length + bytes.Length > MaxFileBytes && file.Length > 0)
                RollOver();
            file?.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            if (!writeFailureReported)
            {
                writeFailureReported = true;
                TryStderr($"Log file {filePath} cannot be written ({e.Message}); log lines are dropped until it can.");
            }
        }
    }

    private static void RollOver()
    {
        var path = filePath!;
        file!.Dispose();
        file = null;
        try
        {
            File.Move(path, PreviousFileOf(path), overwrite: true);
        }
        finally
        {
            // Reopened whether or not the rename worked: at worst the file goes on growing.
            file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
    }

    // Stderr may be gone too (the terminal closed); that must not end the game either.
    private static void TryStderr(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    // A vector written as its own ToString writes it ("<1, 2, 0>"), into the line rather than into a new string.
    private readonly struct VectorText(Vector3 v) : ISpanFormattable
    {
        public string ToString(string? format, IFormatProvider? provider) => v.ToString(format, provider);

        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
        {
            charsWritten = 0;
            var separator = NumberFormatInfo.GetInstance(provider).NumberGroupSeparator;
            return Put(destination, ref charsWritten, "<")
                && Put(destination, ref charsWritten, v.X, provider) && Put(destination, ref charsWritten, separator) && Put(destination, ref charsWritten, " ")
                && Put(destination, ref charsWritten, v.Y, provider) && Put(destination, ref charsWritten, separator) && Put(destination, ref charsWritten, " ")
                && Put(destination, ref charsWritten, v.Z, provider) && Put(destination, ref charsWritten, ">");
        }

        private static bool Put(Span<char> destination, ref int at, ReadOnlySpan<char> text)
        {
            if (!text.TryCopyTo(destination[at..]))
                return false;
            at += text.Length;
            return true;
        }

        private static bool Put(Span<char> destination, ref int at, float value, IFormatProvider? provider)
        {
            if (!value.TryFormat(destination[at..], out var n, default, provider))
                return false;
            at += n;
            return true;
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
