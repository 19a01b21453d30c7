/*
 * Turns presses and releases of pointer button 1, pointer motion and the watched keys into a queue
 * of InputChange values. TryStart opens two connections to the X server, creates a recording
 * context and passes them to the constructor, which maps the keys and starts the thread. That
 * thread stays inside Record while OnData hands each intercepted record to Take, which filters it
 * and enqueues the change. The control connection stays free meanwhile, so Dispose can use it to
 * disable the context and end the thread before anything is released.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tumblestack.Window;

/// <summary>
/// Receives the X server's own record of every button, motion and key event (the RECORD extension), on a
/// thread and connections of its own. The server queues the events as they happen, so nothing is lost
/// however long a frame takes to draw or however busy the machine is: a flick is a press and a release,
/// each where it happened, in order. Where the extension is missing, <see cref="X11InputSampler"/> watches instead.
/// </summary>
internal sealed unsafe class X11EventRecorder : IInputSource
{
    /// <summary>
    /// Event codes of the core X protocol. They run from 2 to 6 without a gap, so a single range
    /// from KeyPress to MotionNotify covers all five.
    /// </summary>
    const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6;
    const int FromServer = 0;
    const nint AllClients = 3;

    /// <summary>
    /// The data connection is taken up by XRecordEnableContext for as long as recording runs, so
    /// every other request has to go through control.
    /// </summary>
    readonly nint control, data, context;
    /// <summary>
    /// Filled before the thread starts and only read after that, so it needs no lock.
    /// </summary>
    readonly Dictionary<byte, int> keysByCode = new();
    readonly Thread thread;
    /// <summary>
    /// Lets native code carry a reference to this object as a plain number, and keeps the object
    /// from being collected while callbacks can still arrive.
    /// </summary>
    GCHandle self;

    /// <summary>
    /// Filled on the recording thread; the concurrent queue lets another thread take changes out
    /// without a lock.
    /// </summary>
    public ConcurrentQueue<InputChange> Changes { get; } = new();

    X11EventRecorder(nint control, nint data, nint context, (int Key, long Keysym)[] watched)
    {
        this.control = control;
        this.data = data;
        this.context = context;
        foreach (var (key, keysym) in watched)
        {
            byte code = XKeysymToKeycode(control, (nint)keysym);
            // Keycode 0 means that no key on the current keyboard map gives this keysym, so the
            // key is left out.
            if (code != 0) keysByCode[code] = key;
        }
        // Has to come before the thread starts, because Record passes this handle on at once.
        self = GCHandle.Alloc(this);
        thread = new Thread(Record) { IsBackground = true, Name = "input recorder" };
        thread.Start();
    }

    /// <summary>Starts recording when the X server offers the extension; null otherwise.</summary>
    public static X11EventRecorder? TryStart((int Key, long Keysym)[] watched)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint control = 0, data = 0;
        try
        {
            control = XOpenDisplay(null);
            data = XOpenDisplay(null);
            // The order matters: the extension is only queried once both connections are known to
            // be open.
            if (control == 0 || data == 0 || XRecordQueryVersion(control, out _, out _) == 0) return Fail();
            var range = XRecordAllocRange();
            if (range == 0) return Fail();
            // The device events: key and button presses and releases, and motion (in the range's own layout).
            ((byte*)range)[18] = KeyPress;
            ((byte*)range)[19] = MotionNotify;
            nint clients = AllClients;
            nint context = XRecordCreateContext(control, 0, &clients, 1, &range, 1);
            _ = XFree(range);
            if (context == 0) return Fail();
            // The context is created over control but enabled over data, and the server keeps no
            // order between two connections. Waiting here makes sure the context exists before the
            // thread names it.
            _ = XSync(control, 0);
            // From here on the recorder owns both connections and the context, and its Dispose
            // releases them.
            return new X11EventRecorder(control, data, context, watched);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail();
        }

        // Closes whichever connections were opened before the failure; a handle still at 0 is
        // skipped. Returns null so that callers can write "return Fail()".
        X11EventRecorder? Fail()
        {
            try
            {
                if (data != 0) _ = XCloseDisplay(data);
                if (control != 0) _ = XCloseDisplay(control);
            }
            catch (DllNotFoundException) { }
            return null;
        }
    }

    void Record()
    {
        // Returns once the context is disabled (see Dispose); every intercepted event arrives in OnData.
        _ = XRecordEnableContext(data, context, &OnData, GCHandle.ToIntPtr(self));
    }

    [UnmanagedCallersOnly]
    static void OnData(nint closure, nint recorded)
    {
        try
        {
            var recorder = (X11EventRecorder)GCHandle.FromIntPtr(closure).Target!;
            recorder.Take((InterceptData*)recorded);
        }
        catch (InvalidOperationException) { }
        finally
        {
            // The callback owns the record it is given, so it is freed here for every call,
            // including those that Take ignores.
            XRecordFreeData(recorded);
        }
    }

    void Take(InterceptData* d)
    {
        // DataLength counts units of four bytes, so 8 units are the 32 bytes of one core event.
        // Records of other categories, such as the start-of-data notice, carry no event and are
        // dropped.
        if (d->Category != FromServer || d->Data == 0 || d->DataLength < 8) return;
        var e = (byte*)d->Data;
        // The top bit marks an event sent by a client, not a part of the code: 0x84 and 0x04 both
        // give 4, a button press.
        int type = e[0] & 0x7f;
        byte detail = e[1];
        // Bytes 20 to 23 hold the pointer's position relative to the root window, as two signed
        // 16-bit numbers, so these are not window coordinates.
        short rootX = *(short*)(e + 20), rootY = *(short*)(e + 22);
        switch (type)
        {
            // Only button 1 counts. Other buttons, and the wheel, which X reports as further
            // button numbers, match no case and are dropped.
            case ButtonPress or ButtonRelease when detail == 1:
                Changes.Enqueue(new InputChange(false, 0, type == ButtonPress, rootX, rootY, Moved: false));
                break;
            case MotionNotify:
                // The pressed value is false here whatever the button is doing; with Moved set it
                // says nothing about the button.
                Changes.Enqueue(new InputChange(false, 0, false, rootX, rootY, Moved: true));
                break;
            case KeyPress or KeyRelease when keysByCode.TryGetValue(detail, out int key):
                Changes.Enqueue(new InputChange(true, key, type == KeyPress, 0, 0, Moved: false));
                break;
        }
    }

    public void Dispose()
    {
        _ = XRecordDisableContext(control, context);
        // Xlib buffers requests, so without the flush the disable could still be waiting on this
        // side while the join below waits for its effect.
        _ = XFlush(control);
        // Disabling the context makes XRecordEnableContext return, which ends the thread. The join
        // comes before the releases because the thread uses the context, the data connection and
        // the handle.
        thread.Join(2000);
        _ = XRecordFreeContext(control, context);
        _ = XCloseDisplay(data);
        _ = XCloseDisplay(control);
        if (self.IsAllocated) self.Free();
    }

    /// <summary>
    /// Mirrors the C library's XRecordInterceptData, so the order and width of the fields must stay
    /// as they are; nint stands for C's long and pointer types.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct InterceptData
    {
        public nint IdBase;
        public nint ServerTime;
        public nint ClientSequence;
        public int Category;
        public int ClientSwapped;
        public nint Data;
        public nint DataLength;
    }

    const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    [DllImport(X11)] static extern nint XOpenDisplay(byte* name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern int XSync(nint display, int discard);
    [DllImport(X11)] static extern int XFlush(nint display);
    [DllImport(X11)] static extern int XFree(nint data);
    [DllImport(X11)] static extern byte XKeysymToKeycode(nint display, nint keysym);
    [DllImport(Xtst)] static extern int XRecordQueryVersion(nint display, out int major, out int minor);
    [DllImport(Xtst)] static extern nint XRecordAllocRange();
    [DllImport(Xtst)] static extern nint XRecordCreateContext(nint display, int datumFlags, nint* clients, int clientCount, nint* ranges, int rangeCount);
    [DllImport(Xtst)] static extern int XRecordEnableContext(nint display, nint context, delegate* unmanaged<nint, nint, void> callback, nint closure);
    [DllImport(Xtst)] static extern int XRecordDisableContext(nint display, nint context);
    [DllImport(Xtst)] static extern int XRecordFreeContext(nint display, nint context);
    [DllImport(Xtst)] static extern void XRecordFreeData(nint data);
}
