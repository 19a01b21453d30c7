using System.Runtime.InteropServices;

namespace Tumblestack.Window;

/// <summary>
/// The GL calls raylib does not offer: switching a depth texture to hardware comparison for soft shadows,
/// bilinear filtering from the nearest mipmap level, reading a frame buffer's depth or colour back, and showing
/// part of the window's back buffer (GLX's copy of a sub-rectangle to the front, which leaves the back buffer as
/// it is).
/// </summary>
internal static unsafe class GlDirect
{
    static delegate* unmanaged<uint, uint, void> glBindTexture;
    static delegate* unmanaged<uint, uint, int, void> glTexParameteri;
    static delegate* unmanaged<uint, uint, float*, void> glTexParameterfv;
    static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> glReadPixels;
    static delegate* unmanaged<uint, void> glReadBuffer;
    static delegate* unmanaged<nint> glXGetCurrentDisplay, glXGetCurrentDrawable;
    static delegate* unmanaged<nint, nint, int, int, int, int, void> glXCopySubBufferMESA;
    static bool looked, lookedForCopy;

    static void Look()
    {
        if (looked) return;
        looked = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle)) return;
        if (NativeLibrary.TryGetExport(handle, "glBindTexture", out var b)) glBindTexture = (delegate* unmanaged<uint, uint, void>)b;
        if (NativeLibrary.TryGetExport(handle, "glTexParameteri", out var p)) glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)p;
        if (NativeLibrary.TryGetExport(handle, "glTexParameterfv", out var f)) glTexParameterfv = (delegate* unmanaged<uint, uint, float*, void>)f;
        if (NativeLibrary.TryGetExport(handle, "glReadPixels", out var r)) glReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)r;
        if (NativeLibrary.TryGetExport(handle, "glReadBuffer", out var rb)) glReadBuffer = (delegate* unmanaged<uint, void>)rb;
    }

    /// <summary>
    /// Whether the window's GL can show a part of its back buffer (GLX_MESA_copy_sub_buffer, as Mesa's drivers offer
    /// it): then the back buffer keeps the picture on the screen, and a frame may draw and show only the part that
    /// changed. Mesa's software driver learns the window's new size only at a swap: a frame of a new size is shown by
    /// swapping, and the next one drawn whole. Asked on the window's GL thread, once it is open.
    /// </summary>
    public static bool CanShowPart()
    {
        if (!lookedForCopy)
        {
            lookedForCopy = true;
            if (OperatingSystem.IsLinux() && (NativeLibrary.TryLoad("libGLX.so.0", out var glx) || NativeLibrary.TryLoad("libGL.so.1", out glx))
                && NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out var display) && NativeLibrary.TryGetExport(glx, "glXGetCurrentDrawable", out var drawable)
                && NativeLibrary.TryGetExport(glx, "glXQueryExtensionsString", out var extensions) && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var proc))
            {
                glXGetCurrentDisplay = (delegate* unmanaged<nint>)display;
                glXGetCurrentDrawable = (delegate* unmanaged<nint>)drawable;
                nint d = glXGetCurrentDisplay();
                // The extension must be the screen's, not only the library's: the window's screen is the default one here.
                var names = d == 0 ? null : Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)extensions)(d, XDefaultScreen(d)));
                if (names is not null && names.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
                    fixed (byte* name = "glXCopySubBufferMESA\0"u8)
                        glXCopySubBufferMESA = (delegate* unmanaged<nint, nint, int, int, int, int, void>)((delegate* unmanaged<byte*, nint>)proc)(name);
            }
        }
        return glXCopySubBufferMESA != null && glXGetCurrentDrawable() != 0;
    }

    /// <summary>
    /// Shows a part of the window's back buffer (window pixels, from the bottom left) on the screen, the drawing so
    /// far finished first; the back buffer keeps its picture. Only where <see cref="CanShowPart"/> said so.
    /// </summary>
    public static void ShowPart(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        glXCopySubBufferMESA(glXGetCurrentDisplay(), glXGetCurrentDrawable(), x, y, width, height);
    }

    /// <summary>
    /// The colour of every pixel of a frame buffer (0: the window's back buffer), bottom row first, four bytes a pixel;
    /// null when the call is missing.
    /// </summary>
    public static byte[]? ReadColour(uint frameBuffer, int width, int height, byte[]? into = null)
    {
        const uint Rgba = 0x1908, UnsignedByte = 0x1401, Back = 0x0405, ColourAttachment0 = 0x8CE0;
        Look();
        if (glReadPixels == null || glReadBuffer == null) return null;
        var pixels = into is { } given && given.Length == width * height * 4 ? given : new byte[width * height * 4];
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (frameBuffer != 0) Raylib_cs.Rlgl.EnableFramebuffer(frameBuffer);
        else Raylib_cs.Rlgl.DisableFramebuffer();
        glReadBuffer(frameBuffer == 0 ? Back : ColourAttachment0);
        fixed (byte* p = pixels) glReadPixels(0, 0, width, height, Rgba, UnsignedByte, p);
        Raylib_cs.Rlgl.DisableFramebuffer();
        return pixels;
    }

    /// <summary>The depth of every pixel of a frame buffer (bound for the call), bottom row first; null when the call is missing.</summary>
    public static float[]? ReadDepth(uint frameBuffer, int width, int height)
    {
        const uint DepthComponent = 0x1902, Float = 0x1406;
        Look();
        if (glReadPixels == null) return null;
        var depths = new float[width * height];
        Raylib_cs.Rlgl.EnableFramebuffer(frameBuffer);
        fixed (float* d = depths) glReadPixels(0, 0, width, height, DepthComponent, Float, d);
        Raylib_cs.Rlgl.DisableFramebuffer();
        return depths;
    }

    [DllImport("libX11.so.6")]
    static extern int XDefaultScreen(nint display);

    /// <summary>A mipmapped texture minified from its nearest level, bilinearly (no blend between two levels).</summary>
    public static void MipmapNearest(uint texture)
    {
        const uint Texture2D = 0x0DE1, MinFilter = 0x2801;
        const int LinearMipmapNearest = 0x2701;
        Look();
        if (glBindTexture == null || glTexParameteri == null) return;
        glBindTexture(Texture2D, texture);
        glTexParameteri(Texture2D, MinFilter, LinearMipmapNearest);
        glBindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Makes a depth texture compare in hardware with bilinear filtering (a shadow sampler), so one lookup
    /// gives a soft 2 × 2 answer. False when the GL entry points could not be found.
    /// </summary>
    public static bool MakeShadowSampler(uint depthTexture)
    {
        const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, MinFilter = 0x2801, MagFilter = 0x2800;
        const uint WrapS = 0x2802, WrapT = 0x2803, BorderColor = 0x1004;
        const int CompareRefToTexture = 0x884E, LessEqual = 0x0203, Linear = 0x2601, ClampToBorder = 0x812D;
        Look();
        if (glBindTexture == null || glTexParameteri == null || glTexParameterfv == null) return false;
        glBindTexture(Texture2D, depthTexture);
        glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        glTexParameteri(Texture2D, CompareFunc, LessEqual);
        glTexParameteri(Texture2D, MinFilter, Linear);
        glTexParameteri(Texture2D, MagFilter, Linear);
        // Beyond the map's edge the depth is the farthest: nothing there casts a shadow.
        glTexParameteri(Texture2D, WrapS, ClampToBorder);
        glTexParameteri(Texture2D, WrapT, ClampToBorder);
        var far = stackalloc float[] { 1, 1, 1, 1 };
        glTexParameterfv(Texture2D, BorderColor, far);
        glBindTexture(Texture2D, 0);
        return true;
    }
}
