using System.Runtime.InteropServices;

namespace Tumblestack.Window;

/// <summary>
/// The GL calls raylib does not offer: switching a depth texture to hardware comparison for soft shadows,
/// bilinear filtering from the nearest mipmap level, and reading a frame buffer's depth back.
/// </summary>
internal static unsafe class GlDirect
{
    static delegate* unmanaged<uint, uint, void> glBindTexture;
    static delegate* unmanaged<uint, uint, int, void> glTexParameteri;
    static delegate* unmanaged<uint, uint, float*, void> glTexParameterfv;
    static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> glReadPixels;
    static bool looked;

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
