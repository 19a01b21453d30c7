/*
 * Checks the text path from font choice to laid-out lines: which face supplies a glyph, where its
 * bitmap lands in the atlas, how text is measured and wrapped, and how a caption is shrunk to fit
 * its box. Each test works on its own GlyphCache, so the atlas starts empty.
 * TextScripts.HanFlavour looks at a whole text and its answer is passed to Get, which lets the
 * same Han character come from different faces. Coverage and NoInk read the atlas pixels directly
 * to tell whether a glyph was really drawn.
 */
using System.Text;
using Tumblestack.Window.Fonts;

namespace Tumblestack.Tests.Window;

public class FontTests
{
    [FontsTheory]
    [InlineData("Tumblestack: Stage 12")]
    [InlineData("스테이지 클리어! 골드 두 배")]
    [InlineData("ステージクリア！ゴールド２倍")]
    [InlineData("关卡完成，金币翻倍")]
    [InlineData("Уровень пройден")]
    [InlineData("Màn chơi đã hoàn thành, nhận gấp đôi vàng")]
    [InlineData("Stage 3 스테이지 ステージ 关卡 Уровень Màn")]
    public void Every_character_of_a_text_gets_a_real_glyph_from_some_font(string text)
    {
        using var cache = new GlyphCache();
        var flavour = TextScripts.HanFlavour(text);
        foreach (var rune in text.EnumerateRunes())
        {
            var g = cache.Get(rune.Value, 32, bold: false, flavour);
            Assert.False(g.Missing, $"U+{rune.Value:X4} '{rune}' has no glyph");
            // A space needs a glyph for its advance but has nothing to draw, so the ink checks
            // skip it.
            if (Rune.IsWhiteSpace(rune)) continue;
            Assert.True(g.W > 0 && g.H > 0, $"U+{rune.Value:X4} '{rune}' rasterised to nothing");
            Assert.True(Coverage(cache, g) > 0, $"U+{rune.Value:X4} '{rune}' left no ink in the atlas");
        }
    }

    [FontsFact]
    public void Bold_text_takes_bold_faces_and_falls_back_per_glyph()
    {
        using var cache = new GlyphCache();
        // Latin, Hangul and kana in one string: a bold face that lacks one of them must not leave
        // the glyph missing.
        foreach (var rune in "Gold 골드 ゴールド".EnumerateRunes())
        {
            var g = cache.Get(rune.Value, 40, bold: true, TextScript.Han);
            Assert.False(g.Missing, $"bold U+{rune.Value:X4} has no glyph");
        }
    }

    [FontsFact]
    public void Kanji_in_Japanese_text_and_hanzi_in_Chinese_text_come_from_the_face_of_that_language()
    {
        using var cache = new GlyphCache();
        // 直 is drawn differently in Japan and China; the same codepoint must follow the text's language.
        var japanese = cache.Get('直', 32, false, TextScripts.HanFlavour("直ちにクリア"));
        var chinese = cache.Get('直', 32, false, TextScripts.HanFlavour("直接通关"));
        // The kana around the kanji mark the text as Japanese; the Chinese sample has none and is
        // checked against the Han face.
        Assert.Equal(TextScript.Kana, TextScripts.HanFlavour("直ちにクリア"));
        Assert.NotEqual(japanese.Face, chinese.Face);
        Assert.Equal(FontLocator.Find(TextScript.Kana, false)!.Value.Index, IndexOfFace(cache, japanese.Face));
        Assert.Equal(FontLocator.Find(TextScript.Han, false)!.Value.Index, IndexOfFace(cache, chinese.Face));
    }

    /// <summary>
    /// Takes the digits after the last '#' of the face's name, which is where the face index
    /// stands; a name that does not end in a number makes int.Parse throw.
    /// </summary>
    static int IndexOfFace(GlyphCache cache, int face) => int.Parse(cache.Faces[face].Name[(cache.Faces[face].Name.LastIndexOf('#') + 1)..]);

    [FontsFact]
    public void A_full_atlas_starts_afresh_and_new_glyphs_land_where_they_say()
    {
        using var cache = new GlyphCache();
        // Ends up as the glyph whose request caused the reset, so it lies in the fresh atlas. The
        // loop also stops at the end of the Hangul syllables, and the check after it then fails
        // instead of looping on.
        Glyph last = default;
        // Large Hangul, one new syllable after another: far more than the tallest atlas holds.
        for (int cp = 0xAC00; cache.Atlas.Resets == 0 && cp < 0xD7A3; cp++) last = cache.Get(cp, 120, false, TextScript.Hangul);
        Assert.Equal(1, cache.Atlas.Resets);
        Assert.True(Coverage(cache, last) > 0);
        // A glyph asked for again after the reset is rasterised again, not taken from a stale place.
        var again = cache.Get(0xAC00, 120, false, TextScript.Hangul);
        // U+AC00 was the first glyph cached, so its old place belongs to the atlas before the
        // reset.
        Assert.True(Coverage(cache, again) > 0);
    }

    /// <summary>
    /// The width is nominal: 200 stands for the measured width of "one two three" and 1000 for no
    /// limit. Spaces at a wrap belong to neither line, trailing spaces at the end of the text are
    /// kept, and an empty text still gives one empty line.
    /// </summary>
    public static TheoryData<string, float, string[]> Wrapping => new()
    {
        { "one two three four five six seven eight", 200, ["one two three", "four five six", "seven eight"] },
        { "first line\nsecond", 1000, ["first line", "second"] },
        { "short", 1000, ["short"] },
        { "", 1000, [""] },
        { "trailing spaces    ", 1000, ["trailing spaces    "] },
    };

    [FontsTheory]
    [MemberData(nameof(Wrapping))]
    public void Latin_text_wraps_at_spaces_within_the_width(string text, float width, string[] expected)
    {
        using var cache = new GlyphCache();
        // At 32 px, DejaVu Sans "one two three" is about 200 px: measure rather than trust the numbers above.
        float scale = width / 200f;
        // One pixel of slack keeps rounding from pushing the third word to the next line.
        float max = cache.Measure("one two three", 32, false) * scale + 1;
        var lines = new List<TextLine>();
        cache.Wrap(text, 32, false, width >= 1000 ? float.PositiveInfinity : max, lines);
        // A line holds only a start and a length, so its text is cut out of the source string.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        foreach (var l in lines) Assert.True(l.Width <= max, $"line '{text.Substring(l.Start, l.Length)}' is {l.Width} wide");
    }

    [FontsTheory]
    [InlineData("골드를두배로받으려면광고를보세요")]
    [InlineData("ゴールドを二倍にするには広告を見てください")]
    public void Text_without_spaces_in_Korean_or_Japanese_breaks_between_characters(string text)
    {
        using var cache = new GlyphCache();
        var lines = new List<TextLine>();
        // Lines no wider than a third of the text cannot number fewer than three.
        float width = cache.Measure(text, 30, false) / 3;
        cache.Wrap(text, 30, false, width, lines);
        Assert.True(lines.Count >= 3);
        // Joined again, the lines must give the text back: no character lost or doubled at a
        // break.
        Assert.Equal(text, string.Concat(lines.Select(l => text.Substring(l.Start, l.Length))));
        foreach (var l in lines) Assert.True(l.Width <= width + 0.01f);
    }

    /// <summary>The captions of the lobby's round buttons in every shipped language, fitted to their 96 × 30 label: shrunk, never cut inside a word.</summary>
    public static TheoryData<string, string> RoundButtonCaptions()
    {
        var data = new TheoryData<string, string>();
        // Sorted, because the file system promises no order and the cases should come out the same
        // on each run.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets"), "localization_*.json").Order())
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
                if (item.GetProperty("key").GetString() is "language" or "customerService" or "help" or "checkIn" or "moreGames" or "quit")
                    data.Add(Path.GetFileName(file), item.GetProperty("value").GetString()!);
        }
        return data;
    }

    [FontsTheory]
    [MemberData(nameof(RoundButtonCaptions))]
    [InlineData("by hand", "Spielanleitung")]
    [InlineData("by hand", "Ежедневный подарок")]
    public void Best_fit_shrinks_a_caption_until_its_words_fit_and_never_cuts_one(string table, string caption)
    {
        using var cache = new GlyphCache();
        var lines = new List<TextLine>();
        // The label at canvas scales 1 and 1.5; at 1.5 the box is 144 × 45 pixels.
        foreach (float perUnit in new[] { 1f, 1.5f })
        {
            // The size comes back in canvas units between 10 and 17, so it is multiplied by the
            // scale before Wrap, which works in pixels.
            int size = cache.FitSize(caption, bold: true, 96 * perUnit, 30 * perUnit, 10, 17, perUnit, 1f, wrap: true, lines);
            // Wrap returns true when a word had to be split. The last check of this test forces
            // such a split at size 17, which shows that the flag can be raised at all.
            bool cut = cache.Wrap(caption, size * perUnit, true, 96 * perUnit, lines);
            Assert.False(cut, $"{table}: \"{caption}\" is cut at size {size}: {string.Join(" / ", lines.Select(l => caption.Substring(l.Start, l.Length)))}");
        }
        // The cut that best fit used to settle for, and now refuses.
        Assert.True(cache.Wrap("Spielanleitung", 17, true, 96, lines));
    }

    [FontsTheory]
    [InlineData("Daily gift: collect 120 gold", false)]
    [InlineData("스테이지 클리어! 골드 두 배", true)]
    [InlineData("Stage 3 ステージ 关卡 Уровень", false)]
    public void Fitting_a_caption_rasterises_nothing_and_measures_what_drawing_advances(string caption, bool bold)
    {
        using var cache = new GlyphCache();
        var lines = new List<TextLine>();
        int size = cache.FitSize(caption, bold, 180, 60, 8, 40, 1f, 1f, wrap: true, lines);
        // Only the size a label is drawn at needs bitmaps: trying sizes leaves the atlas as it was.
        Assert.True(NoInk(cache.Atlas), "fitting put glyphs into the atlas");
        // Measured after the atlas check and before the loop below, whose Get calls do rasterise.
        float measured = cache.Measure(caption, size, bold);
        var flavour = TextScripts.HanFlavour(caption);
        float drawn = 0;
        Glyph prev = default;
        bool hasPrev = false;
        foreach (var rune in caption.EnumerateRunes())
        {
            var g = cache.Get(rune.Value, size, bold, flavour);
            // Kerning belongs to a pair, so the first glyph has none.
            if (hasPrev) drawn += cache.Kerning(prev, g, size);
            drawn += g.Advance;
            prev = g;
            hasPrev = true;
        }
        // Exact equality on floats: Measure has to add the same kernings and advances in the same
        // order, or labels would be laid out at a width they are not drawn at.
        Assert.Equal(drawn, measured);
    }

    [Fact]
    public void With_no_fonts_at_all_text_still_lays_out_and_leaves_glyphs_to_the_last_resort()
    {
        // A locator that finds no face for any script, so the test needs no installed fonts.
        using var cache = new GlyphCache((_, _) => null);
        var g = cache.Get('A', 24, false, TextScript.Han);
        Assert.True(g.Missing);
        // A space counts as present without a font, since there is nothing to draw for it.
        Assert.False(cache.Get(' ', 24, false, TextScript.Han).Missing);
        Assert.True(cache.Measure("AB C", 24, false) > 0);
        var lines = new List<TextLine>();
        // Missing glyphs still have an advance, so 50 pixels is too narrow for both words and the
        // line breaks at the space.
        cache.Wrap("one two", 24, false, 50, lines);
        Assert.Equal(2, lines.Count);
    }

    static bool NoInk(GlyphAtlas atlas)
    {
        // Each pixel takes two bytes with alpha second, hence the start at 1 and the step of 2.
        for (int i = 1; i < atlas.Pixels.Length; i += 2)
            if (atlas.Pixels[i] != 0) return false;
        return true;
    }

    /// <summary>Sum of the alpha the glyph's atlas cell holds.</summary>
    static int Coverage(GlyphCache cache, Glyph g)
    {
        int sum = 0;
        // Walks the cell the glyph claims, row by row; a glyph without width or height sums to 0.
        for (int y = g.Y; y < g.Y + g.H; y++)
            for (int x = g.X; x < g.X + g.W; x++) sum += cache.Atlas.Pixels[(y * GlyphAtlas.Width + x) * 2 + 1];
        return sum;
    }
}
