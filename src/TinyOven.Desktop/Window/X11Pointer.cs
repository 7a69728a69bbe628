using System.Runtime.InteropServices;
using TinyOven.Platform.Input;

namespace TinyOven.Desktop.Window;

/// <summary>
/// The pointer as the X server reports it, event by event: each press, release and move of the first
/// button with the place it happened, read on a connection of our own that selects the window's XInput 2
/// pointer events. The window library only shows the pointer as it is when a frame polls it, so a press
/// and release between two polls, or a press whose pointer moved on before the poll, came in wrong or not
/// at all. The server hands an XInput 2 event to the client that selected it in place of the core one, so
/// once this reader is open the window library sees no pointer buttons or motion in the window (keys,
/// focus and resizing stay its own), and the window feeds the game from here alone.
/// Only on X11 with XInput 2; elsewhere <see cref="TryOpen"/> gives null and the window polls.
/// </summary>
internal sealed unsafe partial class X11Pointer : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIButtonPress = 4;
    private const int XIButtonRelease = 5;
    private const int XIMotion = 6;
    private const int FirstButton = 1;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(256);
    private bool disposed;

    private X11Pointer(IntPtr display, int opcode, ulong window)
    {
        this.display = display;
        this.opcode = opcode;
        Window = window;
    }

    /// <summary>The game's X window, found by the process id the window library writes on it.</summary>
    public ulong Window { get; }

    public static X11Pointer? TryOpen(Action<string> log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                log("window: the X server has no XInput 2; the pointer is read once a frame");
                return null;
            }
            ulong window = 0;
            bool selected = Guarded(display, () =>
            {
                window = FindOwnWindow(display);
                if (window != 0)
                {
                    Select(display, window);
                }
            });
            if (!selected || window == 0)
            {
                XCloseDisplay(display);
                log("window: could not find the game's own X window; the pointer is read once a frame");
                return null;
            }
            return new X11Pointer(display, opcode, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Feeds <paramref name="queue"/> with what the pointer did since the last call, in order. Positions are
    /// the window's pixels, as the server measured them when the thing happened.
    /// </summary>
    public void Drain(PointerQueue queue)
    {
        if (disposed)
        {
            return;
        }
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            var cookie = (XGenericEventCookie*)eventBuffer;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || !XGetEventData(display, eventBuffer))
            {
                continue;
            }
            var e = (XIDeviceEvent*)cookie->Data;
            if (e != null && e->Event == Window)
            {
                var at = new System.Numerics.Vector2((float)e->EventX, (float)e->EventY);
                switch (cookie->EvType)
                {
                    case XIMotion:
                        queue.Move(at);
                        break;
                    case XIButtonPress when e->Detail == FirstButton:
                        queue.Press(at);
                        break;
                    case XIButtonRelease when e->Detail == FirstButton:
                        queue.Release(at);
                        break;
                }
            }
            XFreeEventData(display, eventBuffer);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        XCloseDisplay(display);
        Marshal.FreeHGlobal(eventBuffer);
    }

    private static void Select(IntPtr display, ulong window)
    {
        // One mask byte covers event types 0..7.
        byte bits = (byte)((1 << XIButtonPress) | (1 << XIButtonRelease) | (1 << XIMotion));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 1, Mask = (IntPtr)(&bits) };
        XISelectEvents(display, window, ref mask, 1);
        XSync(display, false);
    }

    /// <summary>
    /// The window that carries our process id; the window library's hidden helper window carries none.
    /// Walked from the root, as a window manager puts the game's window inside a frame of its own; the
    /// deepest such window is the one the pointer's events are for, should a frame carry the id too.
    /// </summary>
    private static ulong FindOwnWindow(IntPtr display)
    {
        ulong pidAtom = XInternAtom(display, "_NET_WM_PID", true);
        if (pidAtom == 0)
        {
            return 0;
        }
        long pid = Environment.ProcessId;
        ulong found = 0;
        int foundDepth = -1;
        var pending = new Stack<(ulong Window, int Depth)>();
        pending.Push((XDefaultRootWindow(display), 0));
        while (pending.Count > 0)
        {
            var (w, depth) = pending.Pop();
            if (depth > foundDepth && PidOf(display, w, pidAtom) == pid)
            {
                found = w;
                foundDepth = depth;
            }
            if (XQueryTree(display, w, out _, out _, out IntPtr children, out uint count) == 0)
            {
                continue;
            }
            var kids = (ulong*)children;
            for (uint i = 0; i < count; i++)
            {
                pending.Push((kids[i], depth + 1));
            }
            if (children != IntPtr.Zero)
            {
                XFree(children);
            }
        }
        return found;
    }

    private static long PidOf(IntPtr display, ulong window, ulong atom)
    {
        const ulong XACardinal = 6;
        if (XGetWindowProperty(display, window, atom, 0, 1, false, XACardinal, out _, out int format, out ulong items, out _, out IntPtr data) != 0)
        {
            return -1;
        }
        // Format-32 properties come back as C longs, whatever their width on the wire.
        long pid = format == 32 && items == 1 && data != IntPtr.Zero ? *(long*)data : -1;
        if (data != IntPtr.Zero)
        {
            XFree(data);
        }
        return pid;
    }

    [ThreadStatic]
    private static bool errorSeen;

    /// <summary>
    /// Runs X requests that may fail (a window that closes while the tree is walked): errors are noted
    /// instead of ending the process, as Xlib's own handler would. The handler is ours only for the length
    /// of the call, on the main thread, while the window library is not waiting on the server.
    /// </summary>
    private static bool Guarded(IntPtr display, Action requests)
    {
        errorSeen = false;
        var previous = XSetErrorHandler(&NoteError);
        try
        {
            requests();
            XSync(display, false);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        return !errorSeen;
    }

    [UnmanagedCallersOnly]
    private static int NoteError(IntPtr display, IntPtr error)
    {
        errorSeen = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public IntPtr Data;
    }

    /// <summary>The head of Xlib's XIDeviceEvent, as far as the event's place.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIDeviceEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public ulong Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public ulong Root;
        public ulong Event;
        public ulong Child;
        public double RootX;
        public double RootY;
        public double EventX;
        public double EventY;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr evt);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}
