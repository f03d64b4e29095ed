using System.Runtime.InteropServices;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Tells whether a window can be opened at all. Raylib does not survive a failed start of its window system (it
/// goes on and crashes in its first GL call), so on Linux the X display is tried first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when one can (as far as can be told without opening it).</summary>
    public static string? Problem()
    {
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
            XCloseDisplay(connection);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib to ask, leave it to the window system itself.
        }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
