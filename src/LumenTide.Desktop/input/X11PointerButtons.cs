using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LumenTide.Desktop.Input;

/// <summary>
/// The pointer's button presses and releases as the X server reports them, one by one. The window
/// library keeps only a button state that it compares once a frame, so a press and release that
/// arrive together (a touchpad tap, a quick click) leave it unchanged. This reader opens its own
/// connection to the X server and listens to the raw button events of every pointer, which any
/// number of programs may do beside the window's own connection; a touch screen's first finger
/// reaches it as the button it stands in for. The raw button numbers are put through the same button
/// maps the window's own events go through. Where there is no X server or no XInput2 (a Wayland
/// session, a machine without the library) <see cref="TryOpen"/> says why and the window's state is used.
/// </summary>
internal sealed unsafe class X11PointerButtons : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr display;
    private readonly int xiOpcode;
    private readonly IntPtr root;
    // The game's window on the server, found by its process id the first time a press asks for it.
    private IntPtr ownWindow;
    private bool ownWindowLooked;

    private X11PointerButtons(IntPtr display, int xiOpcode)
    {
        this.display = display;
        this.xiOpcode = xiOpcode;
        root = XDefaultRootWindow(display);
    }

    /// <summary>A reader on the display the window is on; null with <paramref name="problem"/> set where there is none.</summary>
    public static X11PointerButtons? TryOpen(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = "there is no X display";
            return null;
        }
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                problem = "the X display could not be opened";
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                problem = "the X server has no XInput extension";
                XCloseDisplay(display);
                return null;
            }
            // From version 2.1 on the server sends raw events to every client that asks, also while
            // another one holds the pointer: a press on our window gives that window an implicit grab,
            // and the release would be lost otherwise.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || major == 2 && minor < 1)
            {
                problem = $"the X server's XInput is version {major}.{minor}, older than 2.1";
                XCloseDisplay(display);
                return null;
            }
            var reader = new X11PointerButtons(display, opcode);
            reader.Select();
            return reader;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
            problem = $"a library is missing ({e.Message})";
            return null;
        }
    }

    private void Select()
    {
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, root, &mask, 1);
        XFlush(display);
    }

    /// <summary>Reads every left-button change that has arrived, in order, without waiting for more.</summary>
    public void Drain(Action<bool> onButton)
    {
        if (display == IntPtr.Zero) return;
        XEvent ev;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != xiOpcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            int type = cookie->Header.EventType;
            bool button = type is RawButtonPress or RawButtonRelease;
            int device = button ? ((XIRawEvent*)cookie->Data)->SourceId : 0;
            int detail = button ? ((XIRawEvent*)cookie->Data)->Detail : 0;
            XFreeEventData(display, cookie);
            if (button && MappedButton(device, detail) == LeftButton) onButton(type == RawButtonPress);
        }
    }

    // Raw events carry the device's own button number, before the device's button map and the
    // pointer's are applied: a left-handed set-up swaps the buttons there, and the game's finger is
    // the button the desktop calls the first. 0 for a button mapped to nothing.
    private int MappedButton(int device, int button)
    {
        const int MapLength = 256;
        byte* map = stackalloc byte[MapLength];
        int mapped = button;
        // A device can go (unplugged) between its event and this question.
        IntPtr previous = IgnoreErrors();
        IntPtr opened = XOpenDevice(display, (nuint)device);
        if (opened != IntPtr.Zero)
        {
            int count = XGetDeviceButtonMapping(display, opened, map, MapLength);
            if (button >= 1 && button <= count) mapped = map[button - 1];
            XCloseDevice(display, opened);
        }
        RestoreErrors(previous);
        int pointerCount = XGetPointerMapping(display, map, MapLength);
        if (mapped >= 1 && mapped <= pointerCount) mapped = map[mapped - 1];
        return mapped;
    }

    // An X error on this connection (a device or window that went while it was asked about) would
    // otherwise end the whole process: the questions that can meet one are asked between these two.
    private static IntPtr IgnoreErrors() => XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);

    private void RestoreErrors(IntPtr previous)
    {
        XSync(display, false);
        XSetErrorHandler(previous);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>Where the pointer is on the screen (pixels from the screen's top-left), asked of the X server now.</summary>
    public bool TryPointer(out int x, out int y)
    {
        x = y = 0;
        if (display == IntPtr.Zero) return false;
        return XQueryPointer(display, root, out _, out _, out x, out y, out _, out _, out _) != 0;
    }

    /// <summary>
    /// False when the pointer is over another program's window, such as one lying over part of the
    /// game's: the raw presses come from anywhere on the screen, and the game's rectangle alone does not
    /// tell whose window was clicked. True where the game's window cannot be found, as before.
    /// </summary>
    public bool PointerOnOwnWindow()
    {
        if (display == IntPtr.Zero) return true;
        // Windows can go while they are asked about (a menu closing under the pointer).
        IntPtr previous = IgnoreErrors();
        try
        {
            return OnOwnWindow();
        }
        finally
        {
            RestoreErrors(previous);
        }
    }

    private bool OnOwnWindow()
    {
        // Down the stack of windows under the pointer to the innermost one: the window clicked.
        IntPtr at = root;
        for (int depth = 0; depth < 64; depth++)
        {
            if (XQueryPointer(display, at, out _, out IntPtr child, out _, out _, out _, out _, out _) == 0) return false;
            if (child == IntPtr.Zero) break;
            at = child;
        }
        if (ownWindow != IntPtr.Zero) return at == ownWindow;
        // Not known yet: the window clicked is the game's when it carries the game's process id (so
        // the usual first press costs one question); otherwise the game's window is looked for once.
        IntPtr pidAtom = XInternAtom(display, "_NET_WM_PID", true);
        if (pidAtom != IntPtr.Zero && at != root && ProcessOf(at, pidAtom) == Environment.ProcessId)
        {
            ownWindow = at;
            return true;
        }
        if (!ownWindowLooked)
        {
            ownWindowLooked = true;
            ownWindow = FindOwnWindow(pidAtom);
        }
        return ownWindow == IntPtr.Zero || at == ownWindow;
    }

    // The window library marks its window with the process's id, as desktops expect of every program.
    private IntPtr FindOwnWindow(IntPtr pidAtom)
    {
        if (pidAtom == IntPtr.Zero) return IntPtr.Zero;
        var open = new Stack<IntPtr>();
        open.Push(root);
        while (open.Count > 0)
        {
            IntPtr window = open.Pop();
            if (window != root && ProcessOf(window, pidAtom) == Environment.ProcessId) return window;
            if (XQueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0) continue;
            for (uint i = 0; i < count; i++) open.Push(((IntPtr*)children)[i]);
            if (children != IntPtr.Zero) XFree(children);
        }
        return IntPtr.Zero;
    }

    private long ProcessOf(IntPtr window, IntPtr pidAtom)
    {
        const int Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, Cardinal, out _, out int format,
                out nuint items, out _, out IntPtr data) != 0) return -1;
        long pid = format == 32 && items == 1 ? *(nint*)data : -1;
        if (data != IntPtr.Zero) XFree(data);
        return pid;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    // ---- Xlib and XInput2 ----

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    // An X event is a union as large as 24 longs.
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct XEvent
    {
    }

    // The start every XInput2 event shares.
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEventHeader Header;
        public uint Cookie;
        public IntPtr Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericEventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(Xlib)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Xlib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Xlib)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Xlib)] private static extern int XFlush(IntPtr display);
    [DllImport(Xlib)] private static extern int XPending(IntPtr display);
    [DllImport(Xlib)] private static extern int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(Xlib)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xlib)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xlib, CharSet = CharSet.Ansi)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xlib)]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [DllImport(Xlib)] private static extern int XFree(IntPtr data);
    [DllImport(Xlib, CharSet = CharSet.Ansi)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Xlib)]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr parentReturn,
        out IntPtr children, out uint count);
    [DllImport(Xlib)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length,
        bool delete, nint type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [DllImport(Xlib)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(Xlib)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(Xlib)] private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);
    [DllImport(Xi)] private static extern IntPtr XOpenDevice(IntPtr display, nuint device);
    [DllImport(Xi)] private static extern int XCloseDevice(IntPtr display, IntPtr device);
    [DllImport(Xi)] private static extern int XGetDeviceButtonMapping(IntPtr display, IntPtr device, byte* map, uint count);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
