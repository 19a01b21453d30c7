using System.Text;
using Tumblestack.Platform.Core;

namespace Tumblestack.Window.Fonts;

/// <summary>
/// Glyphs of the texts on screen, taken from the system's fonts: per codepoint the font of its script first,
/// then every other font we found, so a label mixing English, Korean and Japanese renders whole. Glyphs are
/// rasterised the first time a text needs them, at the size it is drawn, into one atlas; when the atlas is
/// full it is cleared and refilled with what the next frames draw (a new language table brings new glyphs).
/// </summary>
internal sealed unsafe class GlyphCache : IDisposable
{
    const int MaxPixelSize = 256;
    const int MaxMeasured = 16384;

    readonly Dictionary<string, FontFile> files = new();
    readonly Dictionary<(string, int), short> faceIds = new();
    readonly List<FontFace> faces = new();
    readonly Dictionary<(TextScript, bool), FaceChain> chains = new();
    readonly Dictionary<GlyphKey, Glyph> glyphs = new();
    /// <summary>
    /// Glyphs only measured (their face, advance and kerning, no bitmap): fitting a label tries many sizes, and
    /// only the one it is drawn at needs rasterising. Not in the atlas, so an atlas cleared when full keeps them.
    /// </summary>
    readonly Dictionary<GlyphKey, Glyph> measured = new();
    readonly Func<TextScript, bool, FontRef?> locate;
    byte[] scratch = new byte[64 * 64];
    float ascent = 0.93f, descent = -0.24f, lineGap;
    bool metricsKnown;

    public GlyphAtlas Atlas { get; } = new();

    readonly record struct GlyphKey(int Codepoint, short Size, bool Bold, TextScript Flavour);

    public GlyphCache() : this(FontLocator.Find) { }

    /// <summary>With a font finder of our choice (tests pass one that finds nothing).</summary>
    public GlyphCache(Func<TextScript, bool, FontRef?> locate) => this.locate = locate;

    /// <summary>Faces opened so far, in the order they were first needed.</summary>
    public IReadOnlyList<FontFace> Faces => faces;

    public float LineHeight(float size) { EnsureMetrics(); return (ascent - descent + lineGap) * size; }
    public float AscentOf(float size) { EnsureMetrics(); return ascent * size; }
    public float DescentOf(float size) { EnsureMetrics(); return -descent * size; }

    void EnsureMetrics()
    {
        if (metricsKnown) return;
        metricsKnown = true;
        // The Latin face sets the line box; CJK faces sit on the same baseline.
        var chain = Chain(TextScript.Latin, false);
        if (!chain.Reach(0, this)) return;
        var f = faces[chain.Faces[0]];
        ascent = f.Ascent; descent = f.Descent; lineGap = f.LineGap;
    }

    /// <summary>The glyph of <paramref name="codepoint"/> at <paramref name="size"/> pixels.</summary>
    public Glyph Get(int codepoint, float size, bool bold, TextScript hanFlavour)
    {
        var key = Key(codepoint, size, bold, hanFlavour, out var script);
        if (glyphs.TryGetValue(key, out var g)) return g;
        g = Make(codepoint, key.Size, bold, script);
        if (g.W > 0 && !g.Missing && !TryStore(ref g))
        {
            // Atlas full: start it afresh; glyphs drawn from now on fill it again.
            glyphs.Clear();
            Atlas.Clear();
            if (!TryStore(ref g)) g = g with { W = 0, H = 0 };
        }
        glyphs[key] = g;
        return g;
    }

    /// <summary>
    /// The glyph as measuring needs it: its face, index and advance (as <see cref="Get"/> has them), rasterised or not.
    /// </summary>
    Glyph Measured(int codepoint, float size, bool bold, TextScript hanFlavour)
    {
        var key = Key(codepoint, size, bold, hanFlavour, out var script);
        if (glyphs.TryGetValue(key, out var g) || measured.TryGetValue(key, out g)) return g;
        g = Make(codepoint, key.Size, bold, script, rasterise: false);
        // Bounded, as the atlas is: texts in a language of thousands of characters tried at many sizes.
        if (measured.Count >= MaxMeasured) measured.Clear();
        measured[key] = g;
        return g;
    }

    /// <summary>A glyph's key at a size in whole pixels, and the script whose faces it comes from (Han text: its flavour's).</summary>
    static GlyphKey Key(int codepoint, float size, bool bold, TextScript hanFlavour, out TextScript script)
    {
        short px = (short)Math.Clamp((int)MathF.Round(size), 1, MaxPixelSize);
        script = TextScripts.Of(codepoint);
        bool han = script == TextScript.Han;
        if (han) script = hanFlavour;
        return new GlyphKey(codepoint, px, bold, han ? hanFlavour : TextScript.Latin);
    }

    Glyph Make(int codepoint, short px, bool bold, TextScript script, bool rasterise = true)
    {
        foreach (var boldness in bold ? stackalloc[] { true, false } : stackalloc[] { false })
        {
            var chain = Chain(script, boldness);
            for (int at = 0; chain.Reach(at, this); at++)
            {
                short id = chain.Faces[at];
                var face = faces[id];
                int index = face.GlyphIndex(codepoint);
                if (index == 0) continue;
                float scale = face.Scale(px);
                if (!rasterise) return new Glyph(0, 0, 0, 0, 0, 0, face.Advance(index, scale), id, index, false);
                var (x0, y0, x1, y1) = face.Box(index, scale);
                int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
                if (w > 0 && h > 0)
                {
                    if (scratch.Length < w * h) scratch = new byte[w * h * 2];
                    fixed (byte* p = scratch) face.Rasterise(index, scale, p, w, h, w);
                }
                return new Glyph(0, 0, (short)w, (short)h, (short)x0, (short)y0, face.Advance(index, scale), id, index, false);
            }
        }
        // Whitespace the fonts lack still takes room; anything else is left to the last-resort font.
        return new Glyph(0, 0, 0, 0, 0, 0, px * 0.5f, -1, 0, !Rune.IsWhiteSpace(new Rune(codepoint)));
    }

    bool TryStore(ref Glyph g)
    {
        if (!Atlas.TryPlace(g.W, g.H, out int x, out int y)) return false;
        Atlas.Write(x, y, scratch.AsSpan(0, g.W * g.H), g.W, g.H);
        g = g with { X = (short)x, Y = (short)y };
        return true;
    }

    /// <summary>Kerning between two glyphs of the same face.</summary>
    public float Kerning(in Glyph a, in Glyph b, float size)
    {
        if (a.Face < 0 || a.Face != b.Face || a.Missing || b.Missing) return 0;
        var f = faces[a.Face];
        return f.Kerning(a.Index, b.Index, f.Scale(MathF.Round(size)));
    }

    /// <summary>Faces to try for a script: its own first, then those of every other script.</summary>
    FaceChain Chain(TextScript script, bool bold)
    {
        if (chains.TryGetValue((script, bold), out var chain)) return chain;
        chains[(script, bold)] = chain = new FaceChain(script, bold);
        return chain;
    }

    /// <summary>
    /// A script's faces, found one at a time as a glyph is missing from those before: English text never looks
    /// for (or reads) the 20 MB font of Chinese, and a start asks fontconfig for one font, not for every script's.
    /// </summary>
    sealed class FaceChain(TextScript script, bool bold)
    {
        static readonly TextScript[] Scripts = Enum.GetValues<TextScript>();
        public readonly List<short> Faces = new();
        int next = -1; // -1: the script's own face is still to be found; then the index into Scripts

        /// <summary>True when the chain has a face at <paramref name="at"/>, finding more faces as needed.</summary>
        public bool Reach(int at, GlyphCache cache)
        {
            while (Faces.Count <= at)
            {
                if (next >= Scripts.Length) return false;
                var id = cache.FaceFor(next < 0 ? script : Scripts[next], bold);
                next++;
                if (id >= 0 && !Faces.Contains(id)) Faces.Add(id);
            }
            return true;
        }
    }

    short FaceFor(TextScript script, bool bold)
    {
        if (locate(script, bold) is not { } r) return -1;
        if (faceIds.TryGetValue((r.Path, r.Index), out var id)) return id;
        id = -1;
        try
        {
            if (!files.TryGetValue(r.Path, out var file)) files[r.Path] = file = new FontFile(r.Path);
            if (FontFace.Open(file, r.Index) is { } face)
            {
                id = (short)faces.Count;
                faces.Add(face);
            }
            else Debug.LogWarning($"fonts: {r.Path} has no face {r.Index} we can read");
        }
        catch (IOException e) { Debug.LogWarning($"fonts: cannot read {r.Path}: {e.Message}"); }
        faceIds[(r.Path, r.Index)] = id;
        return id;
    }

    /// <summary>Pen advance of a text run on one line (no line breaks inside).</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var flavour = TextScripts.HanFlavour(text);
        return Measure(text, size, bold, flavour);
    }

    float Measure(ReadOnlySpan<char> text, float size, bool bold, TextScript flavour)
    {
        float w = 0;
        Glyph prev = default;
        bool hasPrev = false;
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            i += used;
            var g = Measured(rune.Value, size, bold, flavour);
            if (hasPrev) w += Kerning(prev, g, size);
            w += g.Advance;
            prev = g; hasPrev = true;
        }
        return w;
    }

    /// <summary>
    /// Breaks a text into lines no wider than <paramref name="maxWidth"/> (unlimited when it is infinite):
    /// at newlines, at spaces, and between CJK characters, which may break anywhere. Returns true when a
    /// word wider than the line had to be cut, which a caption that can still shrink should never show.
    /// </summary>
    public bool Wrap(ReadOnlySpan<char> text, float size, bool bold, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        var flavour = TextScripts.HanFlavour(text);
        int lineStart = 0;
        bool cut = false;
        while (lineStart <= text.Length)
        {
            int nl = text[lineStart..].IndexOf('\n');
            int paraEnd = nl < 0 ? text.Length : lineStart + nl;
            cut |= WrapParagraph(text, lineStart, paraEnd, size, bold, maxWidth, flavour, lines);
            if (nl < 0) break;
            lineStart = paraEnd + 1;
        }
        return cut;
    }

    /// <summary>
    /// <see cref="Wrap(ReadOnlySpan{char}, float, bool, float, List{TextLine})"/>, then, when the text takes more than
    /// one line, the same number of lines made as even as they go: the narrowest width that still needs no more lines
    /// and cuts no word. No last line is left with a lone word or character while the line above is full.
    /// Returns the width the lines were broken at.
    /// </summary>
    public float WrapBalanced(ReadOnlySpan<char> text, float size, bool bold, float maxWidth, List<TextLine> lines, out bool cut)
    {
        cut = Wrap(text, size, bold, maxWidth, lines);
        int count = lines.Count;
        if (count < 2 || cut || float.IsInfinity(maxWidth)) return maxWidth;
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, l.Width);
        float lo = widest / count, hi = widest;
        for (int i = 0; i < 12 && hi - lo > 0.5f; i++)
        {
            float mid = (lo + hi) / 2;
            if (!Wrap(text, size, bold, mid, lines) && lines.Count <= count) hi = mid;
            else lo = mid;
        }
        Wrap(text, size, bold, hi, lines);
        return hi;
    }

    /// <summary>
    /// The largest size from <paramref name="min"/> to <paramref name="max"/> (in label units, <paramref name="perUnit"/>
    /// pixels each) at which the text fits the box without cutting a word; <paramref name="min"/> when none does.
    /// </summary>
    public int FitSize(string text, bool bold, float width, float height, int min, int max, float perUnit, float lineSpacing, bool wrap, List<TextLine> lines)
    {
        int lo = Math.Max(1, min), hi = Math.Max(lo, max), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            float px = mid * perUnit;
            bool cut = Wrap(text, px, bold, wrap ? width : float.PositiveInfinity, lines);
            float h = LineHeight(px) * lineSpacing * (lines.Count - 1) + AscentOf(px) + DescentOf(px);
            float w = 0;
            foreach (var l in lines) w = MathF.Max(w, l.Width);
            if (!cut && h <= height + 0.5f && w <= width + 0.5f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    bool WrapParagraph(ReadOnlySpan<char> text, int start, int end, float size, bool bold, float maxWidth, TextScript flavour, List<TextLine> lines)
    {
        int lineStart = start;
        bool broke = false, cut = false;
        while (true)
        {
            if (broke && lineStart >= end) return cut;
            broke = true;
            float width = 0;
            int lastBreak = -1;
            float widthAtBreak = 0;
            int i = lineStart;
            Glyph prev = default;
            bool hasPrev = false;
            while (i < end)
            {
                if (Rune.DecodeFromUtf16(text[i..end], out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
                var g = Measured(rune.Value, size, bold, flavour);
                float step = g.Advance + (hasPrev ? Kerning(prev, g, size) : 0);
                bool space = rune.Value == ' ';
                bool cjk = TextScripts.Of(rune.Value) is TextScript.Han or TextScript.Kana or TextScript.Hangul && !IsNoBreakBefore(rune.Value);
                if (cjk && i > lineStart) { lastBreak = i; widthAtBreak = width; }
                if (!space && width + step > maxWidth && i > lineStart)
                {
                    if (lastBreak > lineStart)
                    {
                        lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, lastBreak), widthAtBreak));
                        lineStart = lastBreak;
                        while (lineStart < end && text[lineStart] == ' ') lineStart++;
                    }
                    else
                    {
                        lines.Add(new TextLine(lineStart, i - lineStart, width));
                        lineStart = i;
                        cut = true;
                    }
                    goto nextLine;
                }
                width += step;
                i += used;
                if (space) { lastBreak = i; widthAtBreak = width - step; }
                prev = g; hasPrev = true;
            }
            lines.Add(new TextLine(lineStart, end - lineStart, width));
            return cut;
        nextLine:;
        }
    }

    static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end - start;
    }

    /// <summary>Closing punctuation stays on the line before it.</summary>
    static bool IsNoBreakBefore(int cp) => cp is 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F or 0x300D or 0x300F or 0xFF09 or 0x30FC;

    public void Dispose()
    {
        foreach (var f in faces) f.Dispose();
        foreach (var f in files.Values) f.Dispose();
        files.Clear();
        faces.Clear();
        glyphs.Clear();
        measured.Clear();
        chains.Clear();
        faceIds.Clear();
    }
}
