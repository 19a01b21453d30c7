using System.Runtime.InteropServices;

namespace Tumblestack.Window;

/// <summary>
/// The GL calls raylib does not offer: switching a depth texture to hardware comparison for soft shadows.
/// </summary>
internal static unsafe class GlDirect
{
    static delegate* unmanaged<uint, uint, void> glBindTexture;
    static delegate* unmanaged<uint, uint, int, void> glTexParameteri;
    static bool looked;

    static void Look()
    {
        if (looked) return;
        looked = true;
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle)) return;
        if (NativeLibrary.TryGetExport(handle, "glBindTexture", out var b)) glBindTexture = (delegate* unmanaged<uint, uint, void>)b;
        if (NativeLibrary.TryGetExport(handle, "glTexParameteri", out var p)) glTexParameteri = (delegate* unmanaged<uint, uint, int, void>)p;
    }

    /// <summary>
    /// Makes a depth texture compare in hardware with bilinear filtering (a shadow sampler), so one lookup
    /// gives a soft 2 × 2 answer. False when the GL entry points could not be found.
    /// </summary>
    public static bool MakeShadowSampler(uint depthTexture)
    {
        const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, MinFilter = 0x2801, MagFilter = 0x2800;
        const int CompareRefToTexture = 0x884E, LessEqual = 0x0203, Linear = 0x2601;
        Look();
        if (glBindTexture == null || glTexParameteri == null) return false;
        glBindTexture(Texture2D, depthTexture);
        glTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        glTexParameteri(Texture2D, CompareFunc, LessEqual);
        glTexParameteri(Texture2D, MinFilter, Linear);
        glTexParameteri(Texture2D, MagFilter, Linear);
        glBindTexture(Texture2D, 0);
        return true;
    }
}
