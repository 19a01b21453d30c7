using Raylib_cs;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Window.Render;
using EngineColor = Tumblestack.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Ui;

/// <summary>
/// The one look of every panel and card in the game, lobby and stage alike, drawn at the size it is shown:
/// <list type="bullet">
/// <item><see cref="GameSprites.Card"/>: a card: a soft shadow under it, a darker outline, the face, and a light rim along its top edge;</item>
/// <item><see cref="GameSprites.CardBand"/>: a card's title band: rounded at the top to sit inside the card's outline, with a shadow line under it;</item>
/// <item><see cref="GameSprites.Rounded"/>: a rounded surface (rows, chips, badges); <see cref="GameSprites.Pill"/>: one with fully round ends.</item>
/// </list>
/// Sizes are in canvas units times <c>s</c>, the target pixels per canvas unit, so cards keep their proportions on
/// every screen.
/// </summary>
internal sealed class PanelStyle(UiPainter paint)
{
    public const float CardRadius = 30, CardOutline = 2.5f, SurfaceRadius = 20;

    /// <summary>The sprite names the window draws as shapes of this style (rather than as pictures).</summary>
    public static IReadOnlyList<string> Shapes => ShapeNames;

    static readonly string[] ShapeNames = [GameSprites.Card, GameSprites.CardBand, GameSprites.Rounded, GameSprites.Pill, GameSprites.Switch];

    /// <summary>Whether the window draws this sprite name as a shape of this style (rather than as a picture).</summary>
    public static bool IsShape(string? sprite) => sprite is not null && Array.IndexOf(ShapeNames, sprite) >= 0;

    public void Shape(string sprite, Rectangle r, EngineColor color, float s)
    {
        switch (sprite)
        {
            case GameSprites.Card: Card(r, color, s); break;
            case GameSprites.CardBand: Band(r, color, s); break;
            case GameSprites.Pill: paint.Rounded(r, r.Height / 2, Bytes(color)); break;
            default: paint.Rounded(r, SurfaceRadius * s, Bytes(color)); break;
        }
    }

    public void Card(Rectangle r, EngineColor color, float s)
    {
        float radius = CardRadius * s, line = MathF.Max(1, MathF.Round(CardOutline * s));
        // Under an opaque face the layers below show only around its edge: their middles are not drawn. (The
        // shadow's middle lies inside the outline's corners, the outline's and the lighter face's inside the face's.)
        bool hollow = Bytes(color).A == 255;
        paint.Shadow(new Rectangle(r.X, r.Y + 10 * s, r.Width, r.Height), 18 * s, Alpha(RColor.Black, 0.38f * color.A), hollow);
        paint.Rounded(r, radius, Bytes(Shade(color, 0.55f)), hollow);
        // The light catches the top edge: a lighter face shows along it, above the face proper.
        var face = Inset(r, line);
        paint.Rounded(face, radius - line, Bytes(Mix(color, EngineColor.White, 0.6f)), hollow);
        float rim = MathF.Max(1, MathF.Round(2 * s));
        paint.Rounded(face with { Y = face.Y + rim, Height = face.Height - rim }, radius - line, Bytes(color));
    }

    /// <summary>
    /// Adds two rectangles inside the face of a card drawn at <paramref name="r"/> (one short of its rounded
    /// corners across, one down), a pixel in from every edge; none when the card is too small to have them.
    /// </summary>
    public static void Face(Rectangle r, float s, List<Rectangle> into)
    {
        float line = MathF.Max(1, MathF.Round(CardOutline * s)), rim = MathF.Max(1, MathF.Round(2 * s));
        float corner = CardRadius * s - line + 1;
        var face = new Rectangle(r.X + line + 1, r.Y + line + rim + 1, r.Width - 2 * line - 2, r.Height - 2 * line - rim - 2);
        if (face.Width <= 2 * corner || face.Height <= 2 * corner) return;
        into.Add(new Rectangle(face.X, face.Y + corner, face.Width, face.Height - 2 * corner));
        into.Add(new Rectangle(face.X + corner, face.Y, face.Width - 2 * corner, face.Height));
    }

    /// <summary>A title band: flush with the card's top inside its outline.</summary>
    public void Band(Rectangle r, EngineColor color, float s)
    {
        float line = MathF.Max(1, MathF.Round(CardOutline * s));
        var band = new Rectangle(r.X + line, r.Y + line, r.Width - 2 * line, r.Height - line);
        paint.RoundedTop(band, CardRadius * s - line, Bytes(color));
        float edge = MathF.Max(1, MathF.Round(3 * s));
        paint.Rect(new Rectangle(band.X, band.Y + band.Height - edge, band.Width, edge), Bytes(Shade(color, 0.7f)));
    }

    static RColor Bytes(EngineColor c) => SceneRenderer.ToBytes(c);
    static RColor Alpha(RColor c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp(a * 255, 0, 255));
    static EngineColor Mix(EngineColor a, EngineColor b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);
    static EngineColor Shade(EngineColor c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
    static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, MathF.Max(0, r.Width - by * 2), MathF.Max(0, r.Height - by * 2));
}
