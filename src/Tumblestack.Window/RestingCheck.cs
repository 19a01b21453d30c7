using Raylib_cs;
using Tumblestack.Window.Render;

namespace Tumblestack.Window;

/// <summary>
/// The window's check of its own resting: each frame drawn whole as well and compared pixel for pixel (colour, not
/// alpha) with what the window would show, whether that frame was not drawn, drawn in part or drawn whole. The first
/// frame that differs is kept as two pictures for whoever looks into it.
/// </summary>
internal sealed unsafe class RestingCheck
{
    /// <summary>The picture the window would show, and the frame drawn whole (bottom row first, four bytes a pixel).</summary>
    public byte[]? Shown, Drawn;

    /// <summary>How many pixels differed in the last frame compared, and where.</summary>
    public int LastDiffering { get; private set; }
    public PixelRect LastBox { get; private set; }
    public string LastKind { get; private set; } = "";

    /// <summary>Where the first differing frame's pictures go (null: nowhere).</summary>
    public string? PicturesFolder { get; init; }
    bool kept;

    /// <summary>Compares <see cref="Shown"/> with <see cref="Drawn"/> (both bottom row first, four bytes a pixel).</summary>
    public void Compare(int width, int height, int frame, string kind)
    {
        var a = Shown!;
        var b = Drawn!;
        int differing = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4;
            if (a.AsSpan(row, width * 4).SequenceEqual(b.AsSpan(row, width * 4))) continue;
            for (int x = 0; x < width; x++)
            {
                int i = row + x * 4;
                if (a[i] == b[i] && a[i + 1] == b[i + 1] && a[i + 2] == b[i + 2]) continue;
                differing++;
                // Window rows from the top.
                int top = height - 1 - y;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x + 1);
                y0 = Math.Min(y0, top); y1 = Math.Max(y1, top + 1);
            }
        }
        LastDiffering = differing;
        LastBox = differing > 0 ? new PixelRect(x0, y0, x1, y1) : default;
        LastKind = kind;
        if (differing == 0 || kept || PicturesFolder is null) return;
        kept = true;
        Directory.CreateDirectory(PicturesFolder);
        Save(a, width, height, Path.Combine(PicturesFolder, $"resting-check-{frame}-shown.png"));
        Save(b, width, height, Path.Combine(PicturesFolder, $"resting-check-{frame}-drawn.png"));
    }

    static void Save(byte[] pixels, int width, int height, string path)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageFlipVertical(ref copy);
            Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8);
            Raylib.ExportImage(copy, path);
            Raylib.UnloadImage(copy);
        }
    }
}
