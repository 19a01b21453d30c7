using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Devices;

namespace Tumblestack.Window;

/// <summary>
/// The window as the player left it: it opens at the size and place it had when it last closed (moved onto a
/// screen if that screen is gone) and in full screen if it was; full screen follows F11 and the options panel's
/// switch alike, both through the desktop settings; and the size, place and full screen are written back when
/// the window closes.
/// </summary>
internal sealed class DesktopWindow(DesktopSettings settings)
{
    WindowPlacement? windowed = settings.Window;
    bool started;

    /// <summary>Puts a freshly opened window where <paramref name="remembered"/> says, if that is on a screen now. False when it is not (or there is none).</summary>
    public static bool Place(WindowPlacement? remembered)
    {
        if (remembered is not { } p) return false;
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // The window's title strip must land on this screen, or the player could not reach it.
            var grip = new Vector2(p.X + p.Width / 2f, p.Y + 8);
            if (grip.X < origin.X || grip.X >= origin.X + mw || grip.Y < origin.Y || grip.Y >= origin.Y + mh) continue;
            int w = Math.Min(p.Width, mw), h = Math.Min(p.Height, mh);
            int x = (int)Math.Clamp(p.X, origin.X, origin.X + mw - w), y = (int)Math.Clamp(p.Y, origin.Y, origin.Y + mh - h);
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition(x, y);
            return true;
        }
        return false;
    }

    static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Once a frame: F11 flips the setting; the window follows the setting; the windowed size and place are noted.</summary>
    public void Update(bool f11)
    {
        if (f11)
        {
            settings.FullScreen = !settings.FullScreen;
            settings.Save();
        }
        if (!started)
        {
            started = true;
            // The window as it opened is the windowed one, whatever the settings say next.
            if (!IsFullScreen) windowed = Current();
        }
        if (settings.FullScreen != IsFullScreen)
        {
            if (!IsFullScreen) windowed = Current();
            Raylib.ToggleBorderlessWindowed();
            Debug.Log(IsFullScreen ? "window: full screen" : "window: back in a window");
        }
        else if (!IsFullScreen && !Raylib.IsWindowMinimized()) windowed = Current();
    }

    static WindowPlacement Current()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Writes the window's last windowed size and place, and whether it is in full screen, to the settings file.</summary>
    public void Close()
    {
        if (!IsFullScreen && !Raylib.IsWindowMinimized()) windowed = Current();
        settings.Window = windowed;
        settings.FullScreen = IsFullScreen;
        settings.Save();
        if (windowed is { } w) Debug.Log($"window: {w.Width} x {w.Height} at ({w.X}, {w.Y}){(settings.FullScreen ? ", full screen" : "")} remembered");
    }
}
