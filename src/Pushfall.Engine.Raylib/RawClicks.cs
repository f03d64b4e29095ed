using System.Runtime.InteropServices;

namespace Pushfall.Engine.Raylib;

/// <summary>
/// Counts presses and releases of the left mouse button as the X server sees them, on a connection of its own
/// (XInput2 raw events). Raylib keeps only the button's state at each poll, so a click whose press and release fall
/// between two polls (a touchpad tap, a quick click) leaves no trace there; these counts still hold it. Where there
/// is no X server or no XInput2 the counts stay at zero and only Raylib's edges are used. Any raw input (a key, a
/// button, a move of the pointer) also sets <see cref="Activity"/>, which a window waiting for input wakes on.
/// </summary>
internal sealed unsafe class RawClicks
{
    private const int GenericEvent = 35;
    private const int XiAllMasterDevices = 1;
    private const int XiRawKeyPress = 13;
    private const int XiRawKeyRelease = 14;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiRawMotion = 17;
    private const int LeftButton = 1;

    private int presses;
    private int releases;
    private bool listening;

    private RawClicks(ManualResetEventSlim activity) => Activity = activity;

    /// <summary>Left-button presses seen so far.</summary>
    public int Presses => Volatile.Read(ref presses);

    /// <summary>Left-button releases seen so far.</summary>
    public int Releases => Volatile.Read(ref releases);

    /// <summary>Set on every raw input event; whoever waits on it resets it.</summary>
    public ManualResetEventSlim Activity { get; }

    /// <summary>True once the X server answers with raw events.</summary>
    public bool Listening => Volatile.Read(ref listening);

    /// <summary>
    /// Starts listening on the display the window uses (or nowhere, off X11) and returns at once: the connection is
    /// opened and the events asked for on the listening thread, and until then the counts stay at zero. Never throws.
    /// </summary>
    public static RawClicks Start(ManualResetEventSlim activity)
    {
        var clicks = new RawClicks(activity);
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return clicks;
        // The connection is this thread's alone; it lives as long as the program.
        new Thread(clicks.Run) { IsBackground = true, Name = "Raw clicks" }.Start();
        return clicks;
    }

    private void Run()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
                return;
            int opcode;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                if (XQueryExtension(display, name, out opcode, out _, out _) == 0)
                    return;
            }
            // 2.1 or later, or the release of a press the window grabbed never reaches us.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
                return;
            var bits = stackalloc byte[4];
            foreach (var type in (ReadOnlySpan<int>)[XiRawKeyPress, XiRawKeyRelease, XiRawButtonPress, XiRawButtonRelease, XiRawMotion])
                bits[type >> 3] |= (byte)(1 << (type & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            Volatile.Write(ref listening, true);
            Listen(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without Xlib or XInput2 only Raylib's edges count.
        }
    }

    private void Listen(IntPtr display, int opcode)
    {
        var ev = stackalloc byte[192];
        while (true)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode)
                continue;
            Activity.Set();
            if (cookie->EvType != XiRawButtonPress && cookie->EvType != XiRawButtonRelease)
                continue;
            if (XGetEventData(display, cookie) == 0)
                continue;
            try
            {
                if (((XIRawEvent*)cookie->Data)->Detail != LeftButton)
                    continue;
                if (cookie->EvType == XiRawButtonPress)
                    Interlocked.Increment(ref presses);
                else if (cookie->EvType == XiRawButtonRelease)
                    Interlocked.Increment(ref releases);
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, byte* ev);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
