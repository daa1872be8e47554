using System.Runtime.InteropServices;

namespace Quillaby.Engine.Raylib;

/// <summary>The left button's presses and releases as the X server itself saw them, in order, read from a
/// connection of our own. Raylib keeps only the button's state as of its last poll, so a press and release
/// that reach the window between two polls leave no trace there; the server's raw events do. Where there is
/// no X server with the input extension (another platform, Wayland, a headless run) there is nothing here,
/// and the pump goes by Raylib's state alone.</summary>
internal sealed class RawPresses : IDisposable
{
    private IntPtr _display;
    private readonly int _opcode;

    private RawPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A connection to the display the window is on, listening to raw button events; null where that
    /// cannot be had.</summary>
    public static RawPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0 || (major, minor) is ( < 2, _) or (2, < 1))
            {
                _ = XCloseDisplay(d);
                return null;
            }
            // raw events go to the root window, to every client that asks; the master pointer's are one per press
            var bits = new byte[3];
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var pin = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new EventMask { DeviceId = AllMasterDevices, MaskLen = bits.Length, Mask = pin.AddrOfPinnedObject() };
                if (XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1) != 0)
                {
                    _ = XCloseDisplay(d);
                    return null;
                }
            }
            finally { pin.Free(); }
            _ = XFlush(d);
            return new RawPresses(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>A press (or release) of the left button, with the server's time of it in milliseconds.</summary>
    public readonly record struct Press(bool Down, ulong Time);

    /// <summary>Every left-button press and release the server sent since the last call, oldest first.</summary>
    public void Drain(List<Press> into)
    {
        if (_display == IntPtr.Zero) return;
        var ev = new byte[192];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            if (BitConverter.ToInt32(ev, 0) != GenericEvent || BitConverter.ToInt32(ev, CookieExtension) != _opcode) continue;
            int type = BitConverter.ToInt32(ev, CookieEvType);
            if (type is not (RawButtonPress or RawButtonRelease)) continue;
            if (!XGetEventData(_display, ev)) continue;
            try
            {
                var data = new IntPtr(BitConverter.ToInt64(ev, CookieData));
                if (data != IntPtr.Zero && Marshal.ReadInt32(data, RawDetail) == 1)
                    into.Add(new Press(type == RawButtonPress, unchecked((ulong)Marshal.ReadInt64(data, RawTime))));
            }
            finally { XFreeEventData(_display, ev); }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    // The protocol's numbers and the 64-bit layout of the generic event cookie and the raw event.
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawTime = 40, RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLen;
        public IntPtr Mask;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte[] ev);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, byte[] cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte[] cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
}
