using System.Runtime.InteropServices;

namespace SteelWarden.Desktop;

/// <summary>Every mouse button press and release, in order, from the X server's raw input events.
///
/// The window library only tells the level of a button when it reads the devices, so a click whose press and release
/// both arrive while a frame is drawn (a quick tap on a touchpad, a click sent by a tool, any click while a software
/// renderer takes 50 ms for the frame) is never seen. The X input extension sends raw button events to any client that
/// asks for them on the root window; they wait in our own connection's queue until <see cref="Drain"/> reads them.
/// Raw events come from every window, so the caller keeps only those while the game's window has the focus.
/// Without X (Wayland, no libXi, an old server) <see cref="available"/> is false and nothing changes.</summary>
public sealed unsafe class X11RawButtons : IDisposable
{
    const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] static extern int XQueryExtension(nint display, byte* name, out int opcode, out int ev, out int err);
    [DllImport("libX11.so.6")] static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] static extern int XPending(nint display);
    [DllImport("libX11.so.6")] static extern int XNextEvent(nint display, void* ev);
    [DllImport("libX11.so.6")] static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport("libX11.so.6")] static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport("libXi.so.6")] static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);

    /// <summary>One button going down or up: 0 left, 1 right, 2 middle (the order of Raylib's buttons).</summary>
    public readonly record struct Edge(int button, bool down);

    nint display;
    readonly int opcode;

    public bool available => display != 0;

    /// <summary>Connects to the display of <c>DISPLAY</c>; <paramref name="why"/> says why not, when not.</summary>
    public X11RawButtons(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return;
        }
        try
        {
            nint d = XOpenDisplay(0);
            if (d == 0) { why = "the X display can't be opened"; return; }
            byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t',
                (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
            int major = 2, minor = 1;
            if (XQueryExtension(d, name, out opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                why = "the X server has no raw input events (XInput 2.1)";
                return;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            display = d;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"no X input library ({ex.GetType().Name})";
        }
    }

    /// <summary>Hands every button edge that came since the last call to <paramref name="edge"/>, oldest first.
    /// Wheel "buttons" are skipped.</summary>
    public void Drain<T>(ref T sink) where T : struct, IEdgeSink
    {
        if (display == 0) return;
        // an XEvent is a union of 24 longs
        byte* ev = stackalloc byte[24 * 8];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            var raw = (XIRawEventHead*)cookie->data;
            int button = raw->detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (button >= 0 && (cookie->evtype == XI_RawButtonPress || cookie->evtype == XI_RawButtonRelease))
                sink.Edge(new Edge(button, cookie->evtype == XI_RawButtonPress));
            XFreeEventData(display, cookie);
        }
    }

    /// <summary>Takes the edges of <see cref="Drain"/> without a closure.</summary>
    public interface IEdgeSink
    {
        void Edge(Edge e);
    }

    public void Dispose()
    {
        if (display != 0) XCloseDisplay(display);
        display = 0;
    }
}
