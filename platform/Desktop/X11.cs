using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// The few X11 calls the host makes itself: checking that the display opens before the window library
/// tries (it crashes on a display that does not exist), and hearing mouse buttons from the X server
/// directly (<see cref="X11RawButtons"/>). Every call fails soft where the libraries are missing.
/// </summary>
internal static class X11
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    /// <summary>Whether the window will go through X11 here (Linux with DISPLAY set).</summary>
    public static bool InUse => OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// False (with the reason) when DISPLAY names a display that cannot be opened. True when it opens, or
    /// when X11 is not in use or its library is missing (the window library then reports for itself).
    /// An opened connection is handed back in <paramref name="probe"/> and must stay open until the window
    /// exists: an X server resets when its last client leaves, and a window opened during that reset fails
    /// (and takes the process down with it). Close it with <see cref="CloseProbe"/>.
    /// </summary>
    public static bool CanOpenDisplay(out string reason, out IntPtr probe)
    {
        reason = "";
        probe = IntPtr.Zero;
        if (!InUse) return true;
        try { probe = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return true;
        }
        if (probe == IntPtr.Zero)
        {
            reason = "the X display \"" + Environment.GetEnvironmentVariable("DISPLAY") + "\" (DISPLAY) cannot be opened";
            return false;
        }
        return true;
    }

    /// <summary>Closes a connection that <see cref="CanOpenDisplay"/> kept open.</summary>
    public static void CloseProbe(ref IntPtr probe)
    {
        if (probe == IntPtr.Zero) return;
        XCloseDisplay(probe);
        probe = IntPtr.Zero;
    }

    [DllImport(LibX11)] internal static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);
    [DllImport(LibX11)] internal static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] internal static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] internal static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] internal static extern int XPending(IntPtr display);
    [DllImport(LibX11)] internal static extern int XNextEvent(IntPtr display, IntPtr eventReturn);
    [DllImport(LibX11)] internal static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] internal static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] internal static extern int XFlush(IntPtr display);
    [DllImport(LibXi)] internal static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] internal static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);

    [StructLayout(LayoutKind.Sequential)]
    internal struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }
}

/// <summary>
/// Counts presses of the three mouse buttons as the X server sees them, on a connection of its own
/// (raw input events of the master pointer). The window library keeps only each button's state at each
/// poll, so a press and release that both arrive between two polls (a touchpad tap, a synthetic click)
/// never shows there; these counts let the input source notice such a click. 64-bit Linux only.
/// </summary>
internal sealed class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;
    private const int EventSize = 192;
    // Offsets in the generic event cookie and the raw event (LP64).
    private const int CookieExtension = 32, CookieEventType = 36, CookieData = 48, RawDetail = 56;

    private IntPtr _display;
    private readonly IntPtr _event;
    private readonly int _opcode;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>A listener, or null where X11 with input extension 2.2 is not there.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!X11.InUse || IntPtr.Size != 8) return null;
        IntPtr display = IntPtr.Zero;
        try
        {
            display = X11.XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            if (X11.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) { X11.XCloseDisplay(display); return null; }
            // 2.1 or later: raw events arrive even while another client (the window) holds the pointer grab.
            int major = 2, minor = 2;
            if (X11.XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1)) { X11.XCloseDisplay(display); return null; }
            IntPtr mask = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(mask, 0);
                Marshal.WriteByte(mask, XiRawButtonPress >> 3, (byte)(1 << (XiRawButtonPress & 7)));
                var m = new X11.XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
                X11.XISelectEvents(display, X11.XDefaultRootWindow(display), ref m, 1);
                X11.XFlush(display);
            }
            finally { Marshal.FreeHGlobal(mask); }
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (display != IntPtr.Zero) { try { X11.XCloseDisplay(display); } catch (Exception) { } }
            return null;
        }
    }

    /// <summary>Adds the presses seen since the last call to <paramref name="presses"/> (0 left, 1 right, 2 middle).</summary>
    public void Drain(Span<int> presses)
    {
        if (_display == IntPtr.Zero) return;
        while (X11.XPending(_display) > 0)
        {
            X11.XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode) continue;
            if (X11.XGetEventData(_display, _event) == 0) continue;
            if (Marshal.ReadInt32(_event, CookieEventType) == XiRawButtonPress)
            {
                int detail = Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieData), RawDetail);
                int button = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0 && button < presses.Length) presses[button]++;
            }
            X11.XFreeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        X11.XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }
}
