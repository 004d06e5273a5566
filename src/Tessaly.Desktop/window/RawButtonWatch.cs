using System.Runtime.InteropServices;

namespace Tessaly.Desktop;

/// <summary>
/// Every press and release of the left mouse button, in order, as the X server saw them. The window library
/// keeps only the button's state at each poll, so a press and release that arrive between two polls (a click
/// sent by <c>xdotool click</c>, a remote desktop, a switch-access tool) leave no trace there.
/// <para>
/// A second connection to the display asks for the input extension's raw button events on the root window,
/// which every client may have whatever window has the pointer or a grab. They carry no position and no
/// window: <see cref="PointerFeed"/> matches them against what the window library saw and passes on only the
/// ones it missed while the pointer was over the game. Read them just before the window library polls, so
/// that everything read here has reached the window library by the time the next frame looks at both.
/// Without an X server (Windows, a display without the extension) <see cref="Open"/> returns null and the
/// window library's view is all there is.
/// </para>
/// </summary>
internal sealed unsafe class RawButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int MaxPending = 64;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly List<bool> pending = [];
    private bool disposed;

    private RawButtonWatch(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A watch on the display the window is on, or null when there is no X server with raw events.</summary>
    public static RawButtonWatch? Open()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || IntPtr.Size != 8
            || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            return null;
        }
        try
        {
            var display = X.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            int major = 2, minor = 2;
            if (X.XQueryExtension(display, "XInputExtension", out var op, out _, out _) == 0
                || X.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                X.XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[4];
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var selection = new X.EventMask { deviceid = AllMasterDevices, mask_len = 4, mask = mask };
            X.XISelectEvents(display, X.XDefaultRootWindow(display), &selection, 1);
            X.XFlush(display);
            return new RawButtonWatch(display, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what the server has sent since the last call; keeps it for <see cref="Take"/>.</summary>
    public void Collect()
    {
        if (disposed)
        {
            return;
        }
        var ev = stackalloc byte[192];
        while (X.XPending(display) > 0)
        {
            X.XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode)
            {
                continue;
            }
            var type = *(int*)(ev + CookieEvType);
            if ((type != RawButtonPress && type != RawButtonRelease) || X.XGetEventData(display, ev) == 0)
            {
                continue;
            }
            try
            {
                var data = *(byte**)(ev + CookieData);
                if (data != null && *(int*)(data + RawDetail) == LeftButton && pending.Count < MaxPending)
                {
                    pending.Add(type == RawButtonPress);
                }
            }
            finally
            {
                X.XFreeEventData(display, ev);
            }
        }
    }

    /// <summary>The presses (true) and releases (false) collected since the last take, in order; the list is
    /// reused, read it before the next <see cref="Collect"/>.</summary>
    public List<bool> Take() => pending;

    /// <summary>Forgets what was collected (the game did not look at this frame's input).</summary>
    public void Clear() => pending.Clear();

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            X.XCloseDisplay(display);
        }
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        private const string Xi = "libXi.so.6";

        [StructLayout(LayoutKind.Sequential)]
        public struct EventMask
        {
            public int deviceid;
            public int mask_len;
            public byte* mask;
        }

        [DllImport(Lib)]
        public static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport(Lib)]
        public static extern int XCloseDisplay(IntPtr display);

        [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

        [DllImport(Lib)]
        public static extern ulong XDefaultRootWindow(IntPtr display);

        [DllImport(Lib)]
        public static extern int XFlush(IntPtr display);

        [DllImport(Lib)]
        public static extern int XPending(IntPtr display);

        [DllImport(Lib)]
        public static extern int XNextEvent(IntPtr display, byte* ev);

        [DllImport(Lib)]
        public static extern int XGetEventData(IntPtr display, byte* cookie);

        [DllImport(Lib)]
        public static extern void XFreeEventData(IntPtr display, byte* cookie);

        [DllImport(Xi)]
        public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

        [DllImport(Xi)]
        public static extern int XISelectEvents(IntPtr display, ulong window, EventMask* masks, int count);
    }
}
