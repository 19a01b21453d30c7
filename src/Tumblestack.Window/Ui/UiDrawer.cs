using System.Numerics;
using Raylib_cs;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Ui;
using Tumblestack.Window.Fonts;
using Tumblestack.Window.Render;
using Tumblestack.Window.Sprites;
using EngineColor = Tumblestack.Platform.Rendering.Color;
using Image = Tumblestack.Platform.Ui.Image;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Ui;

/// <summary>
/// Draws the interface model over the 3D view, item by item in the model's drawing order, at the window's own
/// resolution (so text and cards stay crisp at any window size). How a graphic looks:
/// <list type="bullet">
/// <item>the graphic of a button (no picture, or a shape of <see cref="PanelStyle"/>): a rounded, raised button with a
/// lip and a gloss; pressed it sinks, disabled it greys out;</item>
/// <item>the graphic of a toggle: a rounded box, or with <see cref="GameSprites.Switch"/> a sliding switch; its checkmark graphic without a
/// sprite: a drawn tick;</item>
/// <item>the graphic of a slider: a track filled up to the value, with a knob;</item>
/// <item>an image with a shape name (<see cref="GameSprites.Card"/>, <see cref="GameSprites.Rounded"/>, ...): that shape of <see cref="PanelStyle"/>;</item>
/// <item>an image with a sprite: the painted sprite (stretched, sliced or filled);</item>
/// <item>an image without a sprite: sliced = a card, simple = a plain rectangle (covers, fades, bars), filled = its
/// filled part (the loader's bar, with rounded ends);</item>
/// <item>a label: our text, wrapped and aligned, with a faint shadow under light text.</item>
/// </list>
/// Scroll views and masks clip with the scissor; canvas-group fades come with the item colours; the motions that
/// <see cref="UiMotionPlayer"/> plays pose the items; the keyboard's focus has its <see cref="FocusRing"/>; the
/// motions' particles and flash are drawn over everything.
/// </summary>
internal sealed partial class UiDrawer : IDisposable
{
    readonly UiPainter paint;
    readonly PanelStyle style;
    readonly TextDrawer text;
    readonly FocusRing ring = new();
    Func<Rect, Rectangle>? toTarget;

    float k;          // target pixels per screen pixel
    float textScale = 1; // the player's text size
    float screenHeight;

    /// <summary>Times the painter's corner pictures were let go: a display list made before then may draw with textures gone.</summary>
    public int CornersReset => paint.CornersReset;

    public UiDrawer(SpriteTextures sprites, TextDrawer text)
    {
        paint = new UiPainter(sprites);
        style = new PanelStyle(paint);
        this.text = text;
    }

    /// <summary>
    /// Makes the display list of the interface <paramref name="targetWidth"/> pixels wide, posed by
    /// <paramref name="motion"/>, into <paramref name="list"/> (cleared first, its frame at <paramref name="origin"/>
    /// in the frame buffer).
    /// </summary>
    public void Record(Engine engine, int targetWidth, UiDisplayList list, Vector2 origin = default, UiMotionPlayer? motion = null)
    {
        list.Clear(origin);
        paint.Into = list;
        // Every label's glyphs first, so that new ones reach the atlas texture in one upload before any is drawn.
        if (Prepare(engine, targetWidth, motion) is not { } items) return;
        for (int i = 0; i < items.Count; i++)
        {
            var item = Posed(items[i], motion);
            paint.Clip(item.Clipped ? ToTarget(item.Clip) : null);
            if (item.Graphic is Text label) DrawLabel(label, item, laid[i]);
            else if (item.Graphic is Image image) DrawImage(image, item);
        }
        paint.Clip(null);
        ring.Draw(engine.GetService<UiSystem>()!, paint, toTarget ??= ToTarget, k, motion);
        if (motion is not null) DrawEffects(new Rectangle(0, 0, targetWidth, engine.ScreenHeight * k), motion);
        if (fits.Count > 512) fits.Clear();
        if (wraps.Count > 512) wraps.Clear();
    }

    /// <summary>
    /// Lays out every label of the interface <paramref name="targetWidth"/> pixels wide and makes its glyphs (no GL);
    /// the draw list, or null when there is no interface.
    /// </summary>
    public IReadOnlyList<UiDrawItem>? Prepare(Engine engine, int targetWidth, UiMotionPlayer? motion = null)
    {
        laid.Clear();
        laidLines.Clear();
        if (Begin(engine, targetWidth) is not { } items) return null;
        FitGroups(items, motion);
        for (int i = 0; i < items.Count; i++)
            laid.Add(items[i].Graphic is Text label ? LayOut(label, Posed(items[i], motion), motion?.DisplayText(label)) : default);
        return items;
    }

    /// <summary>
    /// How the last <see cref="Prepare"/> laid <paramref name="label"/> out: its size in pixels and its lines; null when
    /// it was not in the draw list or shows nothing.
    /// </summary>
    internal (float Px, string[] Lines)? LayoutOf(IReadOnlyList<UiDrawItem> items, Text label)
    {
        for (int i = 0; i < items.Count && i < laid.Count; i++)
        {
            if (items[i].Graphic != label || laid[i].Text is not { } s) continue;
            var l = laid[i];
            var shown = new string[l.LineCount];
            for (int j = 0; j < l.LineCount; j++)
            {
                var line = laidLines[l.FirstLine + j];
                shown[j] = s.Substring(line.Start, line.Length);
            }
            return (l.Px, shown);
        }
        return null;
    }

    /// <summary>The scale for a target <paramref name="targetWidth"/> pixels wide, and the interface's draw list (null: no interface).</summary>
    IReadOnlyList<UiDrawItem>? Begin(Engine engine, int targetWidth)
    {
        var ui = engine.GetService<UiSystem>();
        if (ui is null) return null;
        k = targetWidth / (float)engine.ScreenWidth;
        textScale = ui.TextScale;
        screenHeight = engine.ScreenHeight;
        return ui.BuildDrawList();
    }

    /// <summary>The item as the motion playing on its object poses it (moved, scaled, faded), or as it is.</summary>
    static UiDrawItem Posed(UiDrawItem item, UiMotionPlayer? motion)
    {
        if (motion is not { HasPoses: true }) return item;
        var pose = motion.PoseOf(item.Graphic.GameObject);
        return pose.IsNone ? item : item with { Rect = pose.Apply(item.Rect), Scale = item.Scale * pose.Scale, Color = item.Color.WithAlpha(item.Color.A * pose.Alpha) };
    }

    /// <summary>
    /// Where the interface about to be drawn <paramref name="targetWidth"/> pixels wide will be opaque for sure
    /// (inside the faces of opaque cards), in target pixels: the stage under them need not be shaded.
    /// </summary>
    public void Occluders(Engine engine, int targetWidth, UiMotionPlayer? motion, List<Rectangle> into)
    {
        into.Clear();
        if (Begin(engine, targetWidth) is not { } items) return;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Graphic is not Image image || item.Clipped || item.Control is not null) continue;
            if (image.Type != ImageType.Sliced || !(image.Sprite is null || image.Sprite.Name == GameSprites.Card)) continue;
            item = Posed(item, motion);
            if (Bytes(item.Color).A != 255 || IsCheckmark(image)) continue;
            PanelStyle.Face(Offset(ToTarget(item.Rect), PressDepth(image.GameObject)), k * item.Scale, into);
        }
    }

    void DrawEffects(Rectangle frame, UiMotionPlayer motion)
    {
        if (motion.Particles.Count > 0)
        {
            var sprites = paint.Sprites;
            motion.Particles.Draw(paint, p => new Vector2(p.X * k, (screenHeight - p.Y) * k), k,
                sprites.Get(GameSprites.Confetti), sprites.Get(GameSprites.Coin), sprites.Get(GameSprites.Sparkle));
        }
        if (motion.Flash.A > 0.002f) paint.Rect(frame, Bytes(motion.Flash));
    }

    /// <summary>Screen pixels (y up) to target pixels (y down).</summary>
    Rectangle ToTarget(Rect r) => new(r.X * k, (screenHeight - r.Y - r.Height) * k, r.Width * k, r.Height * k);

    static RColor Bytes(EngineColor c) => SceneRenderer.ToBytes(c);

    // ---- Images ----

    void DrawImage(Image image, in UiDrawItem item)
    {
        var r = Offset(ToTarget(item.Rect), PressDepth(image.GameObject));
        var color = item.Color;
        if (color.A <= 0.002f) return;
        float s = k * item.Scale;
        var shape = image.Sprite?.Name is { } name && PanelStyle.IsShape(name) ? name : null;
        bool isTarget = item.Control is not null && item.Control.TargetGraphic == image;
        if (isTarget && (image.Sprite is null || shape is not null))
        {
            switch (item.Control)
            {
                case Slider slider: SliderBody(r, item, slider.Value); break;
                case Toggle toggle when shape == GameSprites.Switch: SwitchBody(r, item, toggle.IsOn); break;
                case Toggle: ToggleBox(r, item); break;
                default: ButtonBody(r, item); break;
            }
            return;
        }
        if (image.Sprite is null && IsCheckmark(image))
        {
            paint.Sprite(GameSprites.Check, Inset(r, r.Width * 0.08f), Bytes(color), preserveAspect: true);
            return;
        }
        if (image.Type == ImageType.Filled) { Filled(image, r, color); return; }
        if (shape is not null) { style.Shape(shape, r, color, s); return; }
        if (image.Sprite is { } sprite)
        {
            if (image.Type == ImageType.Sliced) paint.SlicedSprite(sprite.Name, r, 24 * s, Bytes(color));
            else paint.Sprite(sprite.Name, r, Bytes(color), image.PreserveAspect);
            return;
        }
        if (image.Type == ImageType.Sliced) style.Card(r, color, s);
        else paint.Rect(r, Bytes(color));
    }

    /// <summary>A raised button: shadow, a darker lip below, the face, a gloss on its upper half.</summary>
    void ButtonBody(Rectangle r, in UiDrawItem item)
    {
        var control = item.Control!;
        bool pressed = control.IsPressed;
        bool disabled = !control.IsInteractable();
        var c = item.Color;
        // Disabled: most of the colour drains away, whatever the tint says.
        if (disabled) c = Greyed(c);
        float s = k * item.Scale;
        float lip = (pressed ? 2 : 7) * s;
        float radius = MathF.Min(28 * s, r.Height * 0.45f);
        // The face sits above its lip: r is where the whole button stands, the face is lifted by the lip.
        var face = new Rectangle(r.X, r.Y, r.Width, r.Height - 7 * s);
        face.Y += 7 * s - lip;
        paint.Shadow(Offset(face, lip + 3 * s), 10 * s, new RColor((byte)0, (byte)0, (byte)0, (byte)((disabled ? 40 : pressed ? 45 : 80) * c.A)));
        paint.Rounded(Offset(face, lip), radius, Bytes(Shade(c, 0.68f)));
        paint.Rounded(face, radius, Bytes(c));
        var gloss = Inset(face, 4 * s);
        gloss.Height *= 0.46f;
        paint.Rounded(gloss, radius * 0.8f, new RColor((byte)255, (byte)255, (byte)255, (byte)((disabled ? 14 : 34) * c.A)));
    }

    void ToggleBox(Rectangle r, in UiDrawItem item)
    {
        var c = item.Color;
        float s = k * item.Scale;
        float radius = MathF.Min(14 * s, MathF.Min(r.Width, r.Height) * 0.3f);
        paint.Shadow(Offset(r, 3 * s), 5 * s, new RColor((byte)0, (byte)0, (byte)0, (byte)(70 * c.A)));
        paint.Rounded(r, radius, Bytes(Shade(c, 0.6f)));
        paint.Rounded(Inset(r, 4 * s), radius * 0.7f, Bytes(c));
    }

    /// <summary>A sliding switch: a pill in the control's colour while on (grey while off), its knob at the on or off end.</summary>
    void SwitchBody(Rectangle r, in UiDrawItem item, bool on)
    {
        var c = item.Color;
        float s = k * item.Scale;
        var track = on ? c : new EngineColor(0.62f, 0.65f, 0.7f, c.A);
        paint.Rounded(r, r.Height / 2, Bytes(Shade(track, 0.75f)));
        paint.Rounded(Inset(r, MathF.Max(1, MathF.Round(2 * s))), r.Height / 2, Bytes(track));
        float knob = r.Height - 8 * s;
        var centre = new Vector2(on ? r.X + r.Width - r.Height / 2 : r.X + r.Height / 2, r.Y + r.Height / 2);
        paint.Shadow(new Rectangle(centre.X - knob / 2, centre.Y - knob / 2 + 2 * s, knob, knob), 4 * s, new RColor((byte)0, (byte)0, (byte)0, (byte)(70 * c.A)));
        paint.Disc(centre, knob / 2, new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * c.A)));
    }

    /// <summary>A slider: a sunken track, filled in the control's colour up to the value, and a round knob there; greyed while it cannot be moved.</summary>
    void SliderBody(Rectangle r, in UiDrawItem item, float value)
    {
        var c = item.Control is { } control && !control.IsInteractable() ? Greyed(item.Color) : item.Color;
        float s = k * item.Scale;
        float h = MathF.Min(r.Height * 0.34f, 18 * s);
        var track = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
        paint.Rounded(track, h / 2, new RColor((byte)0, (byte)0, (byte)0, (byte)(60 * c.A)));
        float x = r.X + r.Width * value;
        if (value > 0) paint.Rounded(track with { Width = MathF.Max(h, x - r.X) }, h / 2, Bytes(c));
        float knob = MathF.Min(r.Height, 44 * s);
        var centre = new Vector2(Math.Clamp(x, r.X + knob / 2, r.X + r.Width - knob / 2), r.Y + r.Height / 2);
        paint.Shadow(new Rectangle(centre.X - knob / 2, centre.Y - knob / 2 + 3 * s, knob, knob), 5 * s, new RColor((byte)0, (byte)0, (byte)0, (byte)(80 * c.A)));
        paint.Disc(centre, knob / 2, Bytes(Shade(c, 0.7f)));
        paint.Disc(centre, knob / 2 - MathF.Max(1, MathF.Round(3 * s)), new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * c.A)));
    }

    /// <summary>Only the filled part: cut with the scissor for straight fills, swept for radial ones.</summary>
    void Filled(Image image, Rectangle r, EngineColor color)
    {
        float f = image.FillAmount;
        if (f <= 0) return;
        var c = Bytes(color);
        if (image.FillMethod == FillMethod.Radial360)
        {
            float start = image.FillOrigin switch { 1 => 0, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
            float sweep = MathF.Tau * f * (image.FillClockwise ? -1 : 1);
            paint.Radial(image.Sprite is { } sp ? paint.Sprites.Get(sp.Name) : null, r, start, sweep, c);
            return;
        }
        var part = r;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            part.Width = r.Width * f;
            if (image.FillOrigin == 1) part.X = r.X + r.Width - part.Width;
        }
        else
        {
            part.Height = r.Height * f;
            if (image.FillOrigin == 0) part.Y = r.Y + r.Height - part.Height;
        }
        if (image.Sprite is { } sprite)
        {
            // The picture stays put and is uncovered, as a bar's artwork should be.
            var t = paint.Sprites.Get(sprite.Name);
            var src = new Rectangle((part.X - r.X) / r.Width * t.Width, (part.Y - r.Y) / r.Height * t.Height, part.Width / r.Width * t.Width, part.Height / r.Height * t.Height);
            paint.Texture(t, src, part, c);
        }
        else paint.Rounded(part, MathF.Min(part.Height, part.Width) / 2, c);
    }

    /// <summary>A toggle's checkmark: the graphic some toggle at or above it shows while on.</summary>
    static bool IsCheckmark(Graphic g)
    {
        var t = g.Transform;
        for (int depth = 0; t is not null && depth < 4; depth++, t = t.Parent)
            if (t.GameObject.GetComponent<Toggle>() is { } toggle && toggle.Checkmark == g) return true;
        return false;
    }

    /// <summary>How far a pressed button's contents sink: everything inside a pressed button moves with its face.</summary>
    float PressDepth(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is not { } b) continue;
            if (!b.IsPressed || b.TargetGraphic is not Image { Sprite: null }) return 0;
            return 5 * k * b.RectTransform.WorldScale.Y;
        }
        return 0;
    }

    /// <summary>A control's colour while it cannot be used: three quarters of its colour drained to grey.</summary>
    static EngineColor Greyed(EngineColor c) => Toward(c, (c.R + c.G + c.B) / 3, 0.25f);
    static EngineColor Toward(EngineColor c, float grey, float keep) => new(grey + (c.R - grey) * keep, grey + (c.G - grey) * keep, grey + (c.B - grey) * keep, c.A);

    static Rectangle Offset(Rectangle r, float dy) => new(r.X, r.Y + dy, r.Width, r.Height);
    static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, MathF.Max(0, r.Width - by * 2), MathF.Max(0, r.Height - by * 2));
    static EngineColor Shade(EngineColor c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    public void Dispose()
    {
        ring.Dispose();
        paint.Dispose();
    }
}
