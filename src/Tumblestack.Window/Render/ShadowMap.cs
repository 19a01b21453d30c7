/*
 * Builds a square framebuffer whose sole attachment is a depth texture, and owns both until
 * Dispose, so construction and disposal each need the GL context.
 */
using Raylib_cs;

namespace Tumblestack.Window.Render;

/// <summary>A depth-only render target the sun's view is drawn into; the lit shader samples it.</summary>
internal sealed class ShadowMap : IDisposable
{
    public int Size { get; }
    public RenderTexture2D Target { get; }

    public ShadowMap(int size)
    {
        Size = size;
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // Carries no texture id, only the size, which raylib reads to set the viewport.
        t.Texture = new Texture2D { Width = size, Height = size };
        // False asks for a texture, since a renderbuffer could not be sampled.
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        t.Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.EnableFramebuffer(t.Id);
        Rlgl.FramebufferAttach(t.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Failure only logs; Target is still set below.
        if (!Rlgl.FramebufferComplete(t.Id)) Platform.Core.Debug.LogWarning("window: the shadow map's frame buffer is incomplete; shadows may be missing");
        Rlgl.DisableFramebuffer();
        Target = t;
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
    }
}
