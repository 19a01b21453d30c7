using System.Runtime.InteropServices;

namespace Tumblestack.Window;

/// <summary>
/// Whether a window can be opened at all. On X11 the windowing library crashes the process when DISPLAY
/// names a server that is not there, so we knock on the server's door ourselves first.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11)) return !string.IsNullOrEmpty(wayland);
        return CanOpenX11();
    }

    /// <summary>
    /// The probe's connection stays open until the window has its own (<see cref="Release"/>): an X server
    /// whose last client leaves resets itself, and a window that connects during that reset fails to open
    /// (seen with Xvfb under load).
    /// </summary>
    static nint heldDisplay;
    static delegate* unmanaged<nint, int> closeDisplay;

    static bool CanOpenX11()
    {
        if (heldDisplay != 0) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return false;
        }
        // Before any other call into Xlib: the input's connection opens on another thread while the window opens
        // its own, and Xlib is safe with more than one thread only when it is told so first.
        if (NativeLibrary.TryGetExport(lib, "XInitThreads", out var initThreads)) _ = ((delegate* unmanaged<int>)initThreads)();
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0)
        {
            NativeLibrary.Free(lib);
            return false;
        }
        heldDisplay = display;
        closeDisplay = (delegate* unmanaged<nint, int>)close;
        return true;
    }

    /// <summary>Lets go of the probe's connection once the window has opened its own.</summary>
    public static void Release()
    {
        if (heldDisplay == 0) return;
        _ = closeDisplay(heldDisplay);
        heldDisplay = 0;
    }
}
