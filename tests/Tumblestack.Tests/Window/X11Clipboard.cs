/*
 * Plays the pasting side of an X11 selection transfer through direct Xlib calls. Read opens its
 * own connection, creates a small window that is never mapped, asks for the selection to be
 * converted into a property on that window, then polls for the reply event and decodes the
 * property's bytes. Each call builds and closes its own connection, so no state is kept between
 * calls.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Tumblestack.Tests.Window;

/// <summary>
/// Reads the CLIPBOARD selection of an X display as another program would paste it: asks its owner for UTF-8 text
/// on a window of our own and takes the answer from that window's property.
/// </summary>
public static class X11Clipboard
{
    const string X11 = "libX11.so.6";
    const int SelectionNotify = 31;
    /// <summary>
    /// Xlib's XEvent union is padded to 24 longs, 8 bytes each on 64-bit, so XNextEvent writes up
    /// to 192 bytes here.
    /// </summary>
    const int EventSize = 24 * 8;
    // Offsets in a 64-bit XSelectionEvent.
    const int RequestorOffset = 32;
    /// <summary>
    /// Type, serial, send_event and display fill bytes 0 to 31; requestor, selection and target
    /// follow at 32, 40 and 48, which puts property at 56.
    /// </summary>
    const int PropertyOffset = 56;

    /// <summary>The clipboard's text, or null when nobody owns the clipboard or the owner does not answer in time.</summary>
    public static string? Read(string display, TimeSpan wait)
    {
        var dpy = XOpenDisplay(Encoding.UTF8.GetBytes(display + "\0"));
        if (dpy == 0) throw new InvalidOperationException($"cannot open display {display}");
        var e = Marshal.AllocHGlobal(EventSize);
        try
        {
            var window = XCreateSimpleWindow(dpy, XDefaultRootWindow(dpy), 0, 0, 1, 1, 0, 0, 0);
            var clipboard = XInternAtom(dpy, "CLIPBOARD\0"u8.ToArray(), 0);
            var utf8 = XInternAtom(dpy, "UTF8_STRING\0"u8.ToArray(), 0);
            var into = XInternAtom(dpy, "TUMBLESTACK_TEST_PASTE\0"u8.ToArray(), 0);
            _ = XConvertSelection(dpy, clipboard, utf8, into, window, 0);
            _ = XFlush(dpy);
            var until = DateTime.UtcNow + wait;
            while (DateTime.UtcNow < until)
            {
                // XNextEvent blocks on an empty queue, so polling XPending first is what lets the
                // deadline end the wait.
                if (XPending(dpy) == 0) { Thread.Sleep(10); continue; }
                _ = XNextEvent(dpy, e);
                if (Marshal.ReadInt32(e) != SelectionNotify || Marshal.ReadIntPtr(e, RequestorOffset) != window) continue;
                // A zero property means the conversion was refused, or that the selection has no
                // owner, in which case the X server itself replies.
                if (Marshal.ReadIntPtr(e, PropertyOffset) == 0) return null;
                // The length counts 4-byte units, so up to 4 MiB is read; type 0 accepts any
                // property type.
                if (XGetWindowProperty(dpy, window, into, 0, 1 << 20, 1, 0, out _, out int format, out var items, out _, out var data) != 0) return null;
                // Only 8-bit items are text bytes, so items equals the byte count; Xlib allocated
                // the buffer, so XFree must release it.
                try { return format == 8 && data != 0 ? Encoding.UTF8.GetString(Bytes(data, (int)items)) : null; }
                finally { if (data != 0) _ = XFree(data); }
            }
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(e);
            _ = XCloseDisplay(dpy);
        }
    }

    static byte[] Bytes(nint data, int count)
    {
        var bytes = new byte[count];
        Marshal.Copy(data, bytes, 0, count);
        return bytes;
    }

    [DllImport(X11)] static extern nint XOpenDisplay(byte[] name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);
    [DllImport(X11)] static extern nint XInternAtom(nint display, byte[] name, int onlyIfExists);
    [DllImport(X11)] static extern int XConvertSelection(nint display, nint selection, nint target, nint property, nint requestor, nuint time);
    [DllImport(X11)] static extern int XFlush(nint display);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, nint e);
    [DllImport(X11)]
    static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [DllImport(X11)] static extern int XFree(nint data);
}
