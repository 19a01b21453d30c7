using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Ui;
using Tumblestack.Window.Sprites;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Ui;

/// <summary>
/// The ring round the control the keyboard or a gamepad acts on, while the focus shows: a gold outline in the panels'
/// rounding, a little outside the control, with a dark edge on both sides so it reads on light cards and dark bars
/// alike. It follows the control's motion (a card arriving carries it) and is cut off where the control is.
/// </summary>
internal sealed class FocusRing : IDisposable
{
    /// <summary>The ring's picture: a rounded outline in the kit's gold on a wider edge of its bars' night blue, its middle
    /// <see cref="Inset"/> texels in from the picture's edge, the gold <see cref="Line"/> texels wide; drawn in nine slices.</summary>
    const int Size = 128, Line = 8, Inset = 11, Border = Size / 2;

    /// <summary>Canvas units: the gold line's width, and the gap between the control and the ring.</summary>
    const float Width = 5f, Gap = 5f;

    Texture2D? texture;

    Texture2D Texture()
    {
        if (texture is { } t) return t;
        var pm = new Pixmap(Size, Size);
        var edge = Pixmap.RoundedRect(new Vector2(Inset), new Vector2(Size - Inset), 42);
        pm.Fill(Pixmap.Outline(edge, Line * 2.2f), new Vector4(20 / 255f, 28 / 255f, 51 / 255f, 0.6f));
        pm.Fill(Pixmap.Outline(edge, Line), Pixmap.Rgb(0xFFCF40));
        t = SpriteTextures.Upload(pm, mipmaps: false);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        texture = t;
        return t;
    }

    /// <param name="toTarget">Screen pixels (y up) to target pixels (y down).</param>
    /// <param name="k">Target pixels per screen pixel.</param>
    public void Draw(UiSystem ui, UiPainter paint, Func<Rect, Rectangle> toTarget, float k, UiMotionPlayer? motion)
    {
        if (!ui.FocusShown || ui.Focused is not { } control) return;
        var rt = control.RectTransform;
        var pose = motion?.PoseOf(control.GameObject) ?? MotionPose.None;
        if (pose.Alpha <= 0.01f) return;
        var r = toTarget(pose.Apply(rt.GetWorldRect()));
        float s = k * rt.WorldScale.Y * pose.Scale;
        // Target pixels per texel, so that the gold line comes out Width units wide; the ring's middle Gap + Width/2 out.
        float f = Width * s / Line, middle = (Gap + Width / 2) * s;
        float out_ = middle + Inset * f;
        var ring = new Rectangle(r.X - out_, r.Y - out_, r.Width + 2 * out_, r.Height + 2 * out_);
        float corner = MathF.Min(Border * f, MathF.Min(ring.Width, ring.Height) / 2);
        paint.Clip(rt.IsClipped ? toTarget(rt.ClipRect) : null);
        paint.NineSlice(Texture(), corner / f, ring, corner, new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * Math.Clamp(pose.Alpha, 0, 1))), hollow: true);
        paint.Clip(null);
    }

    public void Dispose()
    {
        if (texture is { } t) Raylib.UnloadTexture(t);
        texture = null;
    }
}
