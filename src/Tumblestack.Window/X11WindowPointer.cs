using System.Numerics;
using System.Runtime.InteropServices;

namespace Tumblestack.Window;

/// <summary>
/// The pointer's events on the game's own window, as the X server delivers them: XInput2 button and motion
/// events selected on that one window, through a connection of our own. The server queues each event with the
/// place where it happened, so however long a frame takes to draw, a press and a release stay two events (even a
/// synthetic click microseconds long), each at its place. The server sends them only while the pointer is over
/// the window, or while a press that began there is held (its implicit grab: the release outside comes too).
/// Once they are selected here the window library no longer gets them, so the window reads the pointer from
/// here alone. The window's exposures come here too: a window that rests shows its picture until told it was lost. The window is found as the one the current GL context draws into belongs to: a window made by the
/// window library's own connection, never another program's.
/// </summary>
internal sealed unsafe class X11WindowPointer : IDisposable
{
    const int GenericEvent = 35, Expose = 12;
    const long ExposureMask = 1L << 15;
    const int XIButtonPress = 4, XIButtonRelease = 5, XIMotion = 6;
    const int XIAllMasterDevices = 1;
    const int InputOutput = 1, IsUnmapped = 0;
    /// <summary>Depth of the window tree searched below the root: a window manager puts a frame or two around a window.</summary>
    const int SearchDepth = 3;

    readonly nint display;
    readonly int opcode;
    readonly uint resourceMask;
    readonly delegate* unmanaged<nint> currentDrawable;
    nint window;

    X11WindowPointer(nint display, int opcode, uint resourceMask, delegate* unmanaged<nint> currentDrawable)
    {
        this.display = display;
        this.opcode = opcode;
        this.resourceMask = resourceMask;
        this.currentDrawable = currentDrawable;
    }

    /// <summary>
    /// Connects to the X server when there is one that speaks XInput2; null elsewhere (Windows, macOS, Wayland
    /// alone, an old server, no X libraries). Any thread, while the window is still being made.
    /// </summary>
    public static X11WindowPointer? TryOpen()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint d = 0;
        try
        {
            d = XOpenDisplay(null);
            if (d == 0) return null;
            if (SpeaksXInput2(d, out int opcode))
            {
                uint mask = ResourceMask(d);
                var drawable = CurrentDrawableCall();
                if (mask != 0 && drawable != null) return new X11WindowPointer(d, opcode, mask, drawable);
            }
            _ = XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (d != 0) _ = XCloseDisplay(d);
            return null;
        }
    }

    /// <summary>
    /// Whether the server offers XInput 2 (asked first in the old way, which no server refuses), and then tells
    /// it that this client speaks 2.2.
    /// </summary>
    static bool SpeaksXInput2(nint d, out int opcode)
    {
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (XQueryExtension(d, name, out opcode, out _, out _) == 0) return false;
            var version = XGetExtensionVersion(d, name);
            if (version == null) return false;
            bool two = version->Present != 0 && version->Major >= 2;
            _ = XFree(version);
            if (!two) return false;
        }
        int major = 2, minor = 2;
        return XIQueryVersion(d, &major, &minor) == 0 && major >= 2;
    }

    /// <summary>
    /// Selects the pointer's events on the game's window. Call on the thread whose GL context is the window's,
    /// once the window is open. False (nothing selected, the window library keeps the pointer) when the window
    /// cannot be told apart.
    /// </summary>
    public bool Attach()
    {
        nint drawable = currentDrawable();
        if (drawable == 0) return false;
        var previous = XSetErrorHandler(&OnError);
        try
        {
            errors = 0;
            // Every id a client makes carries that client's part: the GL drawable's is the window library's.
            var found = new List<nint>(2);
            Search(XDefaultRootWindow(display), (nuint)drawable & ~(nuint)resourceMask, SearchDepth, found);
            if (found.Count != 1) return false;
            byte bits = 1 << XIButtonPress | 1 << XIButtonRelease | 1 << XIMotion;
            var events = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 1, Mask = &bits };
            errors = 0;
            _ = XISelectEvents(display, found[0], &events, 1);
            // Every client may ask for a window's exposures: the window library still gets its own.
            _ = XSelectInput(display, found[0], (nint)ExposureMask);
            _ = XSync(display, 0);
            if (errors != 0) return false;
            window = found[0];
            return true;
        }
        finally
        {
            _ = XSetErrorHandler(previous);
        }
    }

    /// <summary>Finds the viewable input-output windows below <paramref name="parent"/> whose ids carry <paramref name="owner"/>'s part.</summary>
    void Search(nint parent, nuint owner, int depth, List<nint> found)
    {
        nint* children = null;
        if (XQueryTree(display, parent, out _, out _, &children, out uint count) == 0) return;
        try
        {
            for (uint i = 0; i < count && found.Count < 2; i++)
            {
                nint child = children[i];
                if (((nuint)child & ~(nuint)resourceMask) != owner)
                {
                    if (depth > 1) Search(child, owner, depth - 1, found);
                    continue;
                }
                // The window library's own windows: besides the game's, an input-only helper and the input method's unmapped one.
                XWindowAttributes a;
                if (XGetWindowAttributes(display, child, &a) != 0 && a.Class == InputOutput && a.MapState != IsUnmapped) found.Add(child);
            }
        }
        finally
        {
            if (children != null) _ = XFree(children);
        }
    }

    /// <summary>GLX's question for the current GL context's drawable on the calling thread, or null.</summary>
    static delegate* unmanaged<nint> CurrentDrawableCall()
    {
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl)) return null;
        return NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var f) ? (delegate* unmanaged<nint>)f : null;
    }

    /// <summary>Which bits of an id the client chooses (the rest name the client), from the server's greeting; 0 if it makes no sense.</summary>
    static uint ResourceMask(nint d)
    {
        var setup = xcb_get_setup(XGetXCBConnection(d));
        if (setup == null) return 0;
        uint mask = *(uint*)(setup + 16);
        return ((mask + 1) & mask) == 0 ? mask : 0;
    }

    /// <summary>Set when some of the window was uncovered (its picture there lost) since the host last looked.</summary>
    public bool Exposed { get; set; }

    /// <summary>Appends what the pointer did since the last read, oldest first.</summary>
    public void Read(List<InputChange> into)
    {
        if (window == 0) return;
        XEvent e;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, &e);
            if (e.Type == Expose && ((XAnyEvent*)&e)->Window == window)
            {
                Exposed = true;
                continue;
            }
            var cookie = (XGenericEventCookie*)&e;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode || XGetEventData(display, cookie) == 0) continue;
            try
            {
                var d = (XIDeviceEvent*)cookie->Data;
                if (d->SendEvent != 0 || d->Event != window) continue;
                var at = new Vector2((float)d->EventX, (float)d->EventY);
                switch (cookie->EventType)
                {
                    case XIButtonPress or XIButtonRelease when d->Detail == 1:
                        into.Add(new InputChange(at, Button: true, Down: cookie->EventType == XIButtonPress, Wheel: 0));
                        break;
                    case XIButtonPress when d->Detail is 4 or 5:
                        into.Add(new InputChange(at, Button: false, Down: false, Wheel: d->Detail == 4 ? 1 : -1));
                        break;
                    case XIMotion:
                        into.Add(new InputChange(at, Button: false, Down: false, Wheel: 0));
                        break;
                }
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
    }

    public void Dispose() => _ = XCloseDisplay(display);

    /// <summary>Errors of the requests made while attaching: counted, so that one of them refuses the attachment instead of ending the process.</summary>
    [ThreadStatic] static int errors;

    [UnmanagedCallersOnly]
    static int OnError(nint display, nint error)
    {
        errors++;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XExtensionVersion
    {
        public int Present;
        public short Major, Minor;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public nint Visual, Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nuint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint Colormap;
        public int MapInstalled, MapState;
        public nint AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    struct XEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XAnyEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nint Window;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension, EventType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIDeviceEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension, EventType;
        public nuint Time;
        public int DeviceId, SourceId, Detail;
        public nint Root, Event, Child;
        public double RootX, RootY, EventX, EventY;
        public int Flags;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6", X11Xcb = "libX11-xcb.so.1", Xcb = "libxcb.so.1";
    [DllImport(X11)] static extern nint XOpenDisplay(byte* name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern int XQueryExtension(nint display, byte* name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, nint** children, out uint count);
    [DllImport(X11)] static extern int XGetWindowAttributes(nint display, nint window, XWindowAttributes* attributes);
    [DllImport(X11)] static extern int XFree(void* data);
    [DllImport(X11)] static extern int XSync(nint display, int discard);
    [DllImport(X11)] static extern int XSelectInput(nint display, nint window, nint mask);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, XEvent* e);
    [DllImport(X11)] static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
    [DllImport(Xi)] static extern XExtensionVersion* XGetExtensionVersion(nint display, byte* name);
    [DllImport(Xi)] static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
    [DllImport(X11Xcb)] static extern nint XGetXCBConnection(nint display);
    [DllImport(Xcb)] static extern byte* xcb_get_setup(nint connection);
}
