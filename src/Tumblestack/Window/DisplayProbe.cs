using System.Runtime.InteropServices;

namespace Tumblestack.Window;

/// <summary>
/// Whether a window can be opened at all. On X11 the windowing library crashes the process when DISPLAY
/// names a server that is not there, so we knock on the server's door ourselves first. The knock's connection
/// stays open for the rest of the run: an X server whose last client leaves resets itself (a virtual one with
/// no desktop on it does), and the window connecting during that reset would find no display and crash.
/// </summary>
public static unsafe class DisplayProbe
{
    static nint held;

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11)) return !string.IsNullOrEmpty(wayland);
        return CanOpenX11();
    }

    static bool CanOpenX11()
    {
        if (held != 0) return true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        nint display = 0;
        if (NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)) display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0)
        {
            NativeLibrary.Free(lib);
            return false;
        }
        // Held, with its library, until the process ends.
        held = display;
        return true;
    }
}
