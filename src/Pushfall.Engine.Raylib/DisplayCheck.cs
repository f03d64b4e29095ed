using System.Runtime.InteropServices;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened at all. Raylib does not survive a failed start of its window system (it
/// goes on and crashes in its first GL call), so on Linux the X display is tried first. The probe's connection is
/// held until the window exists: a lone Xvfb resets when its last client leaves, and a window opened during that
/// reset crashes in its first GL call.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>
    /// Why no window can be opened, or null when one can (as far as can be told without opening it); the returned
    /// probe keeps the X connection open until it is disposed.
    /// </summary>
    public static string? Open(out Probe probe)
    {
        probe = default;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no window can be opened: DISPLAY is not set (run on an X11 desktop, under xvfb-run, or with --headless)";
        try
        {
            var connection = XOpenDisplay(null);
            if (connection == IntPtr.Zero)
                return $"no window can be opened: the X display {display} does not answer";
            probe = new Probe(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib to ask, leave it to the window system itself.
        }
        return null;
    }

    /// <summary>An open probe connection to the X display; closed on dispose.</summary>
    public struct Probe(IntPtr connection) : IDisposable
    {
        private IntPtr connection = connection;

        /// <summary>Closes the connection.</summary>
        public void Dispose()
        {
            if (connection == IntPtr.Zero)
                return;
            XCloseDisplay(connection);
            connection = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
