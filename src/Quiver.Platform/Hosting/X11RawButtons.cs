using System.Runtime.InteropServices;

namespace Quiver.Platform;

/// <summary>
/// The mouse buttons' presses and releases, in order, from the X server's raw input events (XInput 2) on a
/// connection of our own. The window library keeps only each button's state at the end of a frame, so a
/// press and release between two frames leave no trace there; raw events keep every one. Null from
/// <see cref="TryOpen"/> where there is no X display, no XInput 2 or no library.
/// </summary>
internal sealed class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    // offsets in the 64-bit event structures (XGenericEventCookie, XIRawEvent)
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern unsafe int XQueryExtension(IntPtr display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, [Out] byte[] ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, [In, Out] byte[] cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, [In, Out] byte[] cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, [Out] byte[] map, int count);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);

    private IntPtr mDisplay;
    private readonly int mOpcode;
    private readonly byte[] mEvent = new byte[192]; // sizeof(XEvent)
    private readonly byte[] mMap = new byte[32];
    private readonly int mMapped;

    private X11RawButtons(IntPtr display, int opcode)
    {
        mDisplay = display;
        mOpcode = opcode;
        mMapped = Math.Max(0, XGetPointerMapping(display, mMap, mMap.Length));
    }

    /// <summary>Opens the connection and asks for raw button events; null where that cannot be done.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (!HasExtension(display, "XInputExtension\0"u8, out int opcode)
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                _ = XCloseDisplay(display); // always 0
                return null;
            }
            bool selected;
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(bits, (1 << XI_RawButtonPress) | (1 << XI_RawButtonRelease));
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
                selected = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) == 0; // Success
                _ = XFlush(display); // always 1
            }
            finally { Marshal.FreeHGlobal(bits); }
            if (!selected)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero) _ = XCloseDisplay(display);
            return null;
        }
    }

    private static unsafe bool HasExtension(IntPtr display, ReadOnlySpan<byte> nulTerminatedName, out int opcode)
    {
        fixed (byte* name = nulTerminatedName) return XQueryExtension(display, name, out opcode, out _, out _) != 0;
    }

    /// <summary>
    /// Appends the button changes that arrived since the last call, oldest first: (0 left, 1 right, 2 middle;
    /// true for a press). Other buttons (the wheel's) are left out.
    /// </summary>
    public void Drain(List<(int button, bool down)> edges)
    {
        if (mDisplay == IntPtr.Zero) return;
        while (XPending(mDisplay) > 0)
        {
            _ = XNextEvent(mDisplay, mEvent); // always 0 once XPending has counted an event
            if (BitConverter.ToInt32(mEvent, 0) != GenericEvent || BitConverter.ToInt32(mEvent, CookieExtension) != mOpcode) continue;
            int type = BitConverter.ToInt32(mEvent, CookieEvType);
            if (type != XI_RawButtonPress && type != XI_RawButtonRelease) continue;
            if (XGetEventData(mDisplay, mEvent) == 0) continue;
            var data = new IntPtr(BitConverter.ToInt64(mEvent, CookieData));
            int detail = Marshal.ReadInt32(data, RawDetail);
            XFreeEventData(mDisplay, mEvent);
            int button = Logical(detail) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (button >= 0) edges.Add((button, type == XI_RawButtonPress));
        }
    }

    /// <summary>Raw events carry the physical button; the pointer mapping (a left-handed mouse) gives the logical one.</summary>
    private int Logical(int physical) => physical >= 1 && physical <= mMapped ? mMap[physical - 1] : physical;

    public void Dispose()
    {
        if (mDisplay == IntPtr.Zero) return;
        _ = XCloseDisplay(mDisplay);
        mDisplay = IntPtr.Zero;
    }
}
