using System.Runtime.InteropServices;
using Raylib_cs;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Window;

/// <summary>The window's icon (the one the menu shows), in the sizes the window system picks from for title bars and task switchers.</summary>
internal static class WindowIcon
{
    /// <summary>Paints the pictures on a worker, so that they are ready when the window is.</summary>
    public static Task<byte[][]> Paint() => Task.Run(() => AppIcon.WindowSizes.Select(AppIcon.Rgba).ToArray());

    /// <summary>Hands the painted pictures to the open window (which copies them).</summary>
    public static unsafe void Show(Task<byte[][]> painted)
    {
        var pictures = painted.GetAwaiter().GetResult();
        var pins = new GCHandle[pictures.Length];
        var images = new Image[pictures.Length];
        try
        {
            for (int i = 0; i < pictures.Length; i++)
            {
                pins[i] = GCHandle.Alloc(pictures[i], GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(),
                    Width = AppIcon.WindowSizes[i],
                    Height = AppIcon.WindowSizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins)
                if (pin.IsAllocated) pin.Free();
        }
    }
}
