using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Ui;
using Tumblestack.Window.Fonts;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Ui;

/// <summary>The interface's labels: laid out (best-fit sizes, shared group sizes, even line breaks) and drawn.</summary>
internal sealed partial class UiDrawer
{
    readonly List<TextLine> lines = new();
    readonly Dictionary<Text, FitMemo> fits = new(ReferenceEqualityComparer.Instance);

    /// <summary>The best-fit size a label had for its text and rectangle, so it is searched only when they change.</summary>
    readonly record struct FitMemo(string Text, float Width, float Height, float Scale, float TextScale, int Size);

    /// <summary>A label as the preparing pass laid it out: its text, rectangle, pixel size and lines (none: it shows nothing).</summary>
    readonly record struct LabelLayout(string? Text, Rectangle Rect, float Px, int FirstLine, int LineCount);

    /// <summary>The draw list's labels as laid out by <see cref="Prepare"/>, by item (default for other items), and their lines.</summary>
    readonly List<LabelLayout> laid = new();
    readonly List<TextLine> laidLines = new();

    /// <summary>
    /// The size each group of labels shares: the smallest its showing members fit at. Members that show nothing
    /// (no text, faded out) do not hold the others down.
    /// </summary>
    void FitGroups(IReadOnlyList<UiDrawItem> items, UiMotionPlayer? motion)
    {
        groupSizes.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Text { SizeGroup: { } group, BestFit: true } label) continue;
            var item = Posed(items[i], motion);
            var s = motion?.DisplayText(label) ?? label.text;
            if (s.Length == 0 || item.Color.A <= 0.002f) continue;
            int size = BestFit(label, s, ToTarget(item.Rect), item.Scale * k);
            groupSizes[group] = groupSizes.TryGetValue(group, out int other) ? Math.Min(other, size) : size;
        }
    }

    readonly Dictionary<TextSizeGroup, int> groupSizes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The width a label's lines are broken at, so they come out even (searched only when its text or size changes).</summary>
    readonly Dictionary<Text, WrapMemo> wraps = new(ReferenceEqualityComparer.Instance);

    readonly record struct WrapMemo(string Text, float Px, float Width, float BreakWidth);

    /// <summary>Lays a label out (its best-fit size, its lines) and makes its glyphs.</summary>
    LabelLayout LayOut(Text label, in UiDrawItem item, string? shown)
    {
        var s = shown ?? label.text;
        if (s.Length == 0 || item.Color.A <= 0.002f) return default;
        var r = Offset(ToTarget(item.Rect), PressDepth(label.GameObject));
        float perUnit = item.Scale * k;
        int size = label.SizeGroup is { } group && label.BestFit && groupSizes.TryGetValue(group, out int shared) ? shared
            : label.BestFit || textScale > 1 ? BestFit(label, s, r, perUnit) : label.FontSize;
        float px = MathF.Max(1, size * perUnit);
        float width = r.Width - IconRoom(label, px);
        text.Cache.Wrap(s, px, label.Bold, label.Wrap ? BreakWidth(label, s, px, width) : float.PositiveInfinity, lines);
        int first = laidLines.Count;
        laidLines.AddRange(lines);
        for (int i = 0; i < lines.Count; i++) text.Prepare(s.AsSpan(lines[i].Start, lines[i].Length), px, label.Bold);
        return new LabelLayout(s, r, px, first, lines.Count);
    }

    void DrawLabel(Text label, in UiDrawItem item, in LabelLayout layout)
    {
        if (layout.Text is not { } s) return;
        var r = layout.Rect;
        float px = layout.Px;
        var cache = text.Cache;
        float lineHeight = cache.LineHeight(px) * label.LineSpacing;
        float block = lineHeight * (layout.LineCount - 1) + cache.AscentOf(px) + cache.DescentOf(px);
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float top = row switch { 0 => r.Y, 1 => r.Y + (r.Height - block) / 2, _ => r.Y + r.Height - block };
        var color = Bytes(item.Color);
        var c = item.Color;
        bool light = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B > 0.6f;
        var shadow = new RColor((byte)0, (byte)0, (byte)0, (byte)(90 * c.A));
        float icon = IconRoom(label, px);
        for (int i = 0; i < layout.LineCount; i++)
        {
            var line = laidLines[layout.FirstLine + i];
            var span = s.AsSpan(line.Start, line.Length);
            // The icon leads the first line, and the two are placed as one; spaces before the text would only part them.
            float lead = i == 0 ? icon : 0, width = line.Width + lead;
            if (lead > 0)
            {
                var trimmed = span.TrimStart(' ');
                width -= cache.Measure(span[..(span.Length - trimmed.Length)], px, label.Bold);
                span = trimmed;
            }
            float x = column switch { 0 => r.X, 1 => r.X + (r.Width - width) / 2, _ => r.X + r.Width - width };
            float baseline = top + cache.AscentOf(px) + i * lineHeight;
            if (lead > 0)
            {
                float side = cache.AscentOf(px) + cache.DescentOf(px);
                paint.Sprite(label.Icon!, new Rectangle(x, baseline - cache.AscentOf(px), side, side), new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * c.A)), preserveAspect: true);
                x += lead;
            }
            if (light) paint.Text(span, new Vector2(x, baseline + MathF.Max(1, px * 0.06f)), px, shadow, label.Bold);
            paint.Text(span, new Vector2(x, baseline), px, color, label.Bold);
        }
    }

    /// <summary>The room a label's icon takes before its text at <paramref name="px"/> pixels: the icon, as tall as a line, and a gap.</summary>
    float IconRoom(Text label, float px)
        => label.Icon is null ? 0 : (text.Cache.AscentOf(px) + text.Cache.DescentOf(px)) * 1.06f;

    /// <summary>The width to break a wrapped label's lines at: its rectangle's, narrowed until its lines are even.</summary>
    float BreakWidth(Text label, string shown, float px, float width)
    {
        if (wraps.TryGetValue(label, out var memo) && ReferenceEquals(memo.Text, shown) && memo.Px == px && memo.Width == width)
            return memo.BreakWidth;
        float at = text.Cache.WrapBalanced(shown, px, label.Bold, width, lines, out _);
        wraps[label] = new WrapMemo(shown, px, width, at);
        return at;
    }

    /// <summary>
    /// The largest size between the label's bounds at which its text fits its rectangle without cutting a word. The
    /// player's text size raises the upper bound (as far as the rectangle has room): a label grows from the size it has at
    /// 100 %, never shrinks, and one that shows on one line there stays on one line.
    /// </summary>
    int BestFit(Text label, string shown, Rectangle r, float perUnit)
    {
        if (fits.TryGetValue(label, out var memo) && ReferenceEquals(memo.Text, shown) && memo.Width == r.Width && memo.Height == r.Height
            && memo.Scale == perUnit && memo.TextScale == textScale)
            return memo.Size;
        var (min, max) = label.BestFit ? (label.MinFontSize, label.MaxFontSize) : (label.FontSize, label.FontSize);
        // With an icon the text has the room the icon leaves at the largest size (a little less than it has at smaller ones).
        float width = r.Width - IconRoom(label, max * perUnit);
        int best = text.Cache.FitSize(shown, label.Bold, width, r.Height, min, max, perUnit, label.LineSpacing, label.Wrap, lines);
        int grown = (int)MathF.Round(max * textScale);
        if (grown > best && textScale > 1)
        {
            // Grown, a caption that shows on one line at its own size keeps to one line.
            text.Cache.Wrap(shown, best * perUnit, label.Bold, label.Wrap ? width : float.PositiveInfinity, lines);
            bool wrap = label.Wrap && lines.Count > 1;
            // The fit allows half a pixel over; kept to one line the layout's own wrap must not break it there.
            width = r.Width - IconRoom(label, grown * perUnit) - (wrap ? 0 : 0.5f);
            best = text.Cache.FitSize(shown, label.Bold, width, r.Height, best, grown, perUnit, label.LineSpacing, wrap, lines);
        }
        fits[label] = new FitMemo(shown, r.Width, r.Height, perUnit, textScale, best);
        return best;
    }
}
