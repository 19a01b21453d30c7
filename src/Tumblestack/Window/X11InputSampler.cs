using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tumblestack.Window;

/// <summary>
/// Watches the primary button, the pointer and a few keys from a thread of its own, about every millisecond,
/// through a connection to the X server of its own. The window's own event handling only runs between frames,
/// and a software renderer can spend longer than a quick flick drawing one: a press and a release that both
/// arrive while a frame is drawn would reach the window together and cancel out. Sampling the server's state
/// apart from the drawing sees them as they happen, in order, each where it happened.
/// </summary>
internal sealed unsafe class X11InputSampler : IInputSource
{
    const uint Button1Mask = 1 << 8;

    readonly nint display;
    readonly nint root;
    readonly Thread thread;
    readonly (int Key, byte Code)[] keys;
    readonly bool[] keyDown;
    volatile bool stop;

    /// <summary>Changes not yet taken by the window.</summary>
    public ConcurrentQueue<InputChange> Changes { get; } = new();

    X11InputSampler(nint display, (int Key, long Keysym)[] watched)
    {
        this.display = display;
        root = XDefaultRootWindow(display);
        keys = watched.Select(k => (k.Key, (byte)XKeysymToKeycode(display, (nint)k.Keysym))).Where(k => k.Item2 != 0).ToArray();
        keyDown = new bool[keys.Length];
        thread = new Thread(Loop) { IsBackground = true, Name = "input sampler", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    /// <summary>
    /// Starts watching when the X server can be reached (a desktop on X11); null elsewhere, and the window reads
    /// its own events instead. <paramref name="watched"/> pairs the caller's key numbers with X keysyms.
    /// </summary>
    public static X11InputSampler? TryStart((int Key, long Keysym)[] watched)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(null);
            return d == 0 ? null : new X11InputSampler(d, watched);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    void Loop()
    {
        bool held = false;
        int lastX = int.MinValue, lastY = int.MinValue;
        var keymap = stackalloc byte[32];
        while (!stop)
        {
            if (XQueryPointer(display, root, out _, out _, out int x, out int y, out _, out _, out uint mask) != 0)
            {
                bool now = (mask & Button1Mask) != 0;
                if (now != held) Changes.Enqueue(new InputChange(false, 0, now, x, y, Moved: false));
                else if ((x, y) != (lastX, lastY)) Changes.Enqueue(new InputChange(false, 0, false, x, y, Moved: true));
                held = now;
                lastX = x;
                lastY = y;
            }
            if (keys.Length > 0 && XQueryKeymap(display, keymap) != 0)
            {
                for (int i = 0; i < keys.Length; i++)
                {
                    byte code = keys[i].Code;
                    bool down = (keymap[code >> 3] & (1 << (code & 7))) != 0;
                    if (down == keyDown[i]) continue;
                    keyDown[i] = down;
                    Changes.Enqueue(new InputChange(true, keys[i].Key, down, 0, 0, Moved: false));
                }
            }
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join();
        _ = XCloseDisplay(display);
    }

    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern nint XOpenDisplay(byte* name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern byte XKeysymToKeycode(nint display, nint keysym);
    [DllImport(X11)] static extern int XQueryKeymap(nint display, byte* keys);
    [DllImport(X11)]
    static extern int XQueryPointer(nint display, nint window, out nint rootReturn, out nint childReturn,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
}
