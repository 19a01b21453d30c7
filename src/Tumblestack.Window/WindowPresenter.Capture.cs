using Raylib_cs;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Window;

internal sealed partial class WindowPresenter
{
    /// <summary>
    /// The frame as the player sees it, drawn again at <paramref name="width"/> × <paramref name="height"/> (twice as large,
    /// then scaled down, as a screenshot is): opaque RGBA bytes, top row first.
    /// </summary>
    public byte[] Capture(int width, int height)
    {
        var image = Redrawn(width, height);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new byte[width * height * 4];
        unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
        Raylib.UnloadImage(image);
        // Blending leaves the target's alpha below 1 under translucent pieces; the picture itself is opaque.
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        text.EndFrame();
        SpriteTextures.CollectAfterUploads();
        return pixels;
    }

    /// <summary>The frame drawn again at <see cref="ScreenshotSupersampling"/> times the size and scaled down to it, top row first (the caller unloads it).</summary>
    Image Redrawn(int width, int height)
    {
        int sw = width * ScreenshotSupersampling, sh = height * ScreenshotSupersampling;
        var target = Raylib.LoadRenderTexture(sw, sh);
        DrawWholeInto(target, new Rectangle(0, 0, sw, sh), PrepareStage());
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render targets are stored upside down.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageResize(ref image, width, height);
        return image;
    }
}
