using System.Globalization;
using Tumblestack.Game.Content.Lobby;
using Tumblestack.Tests.Lobby;
using Tumblestack.Window.Fonts;
using Tumblestack.Window.Sprites;
using Tumblestack.Window.Ui;

namespace Tumblestack.Tests.Window;

/// <summary>
/// The lobby's captions as the window lays them out, in every shipped language: the real lobby (headless) with its
/// bottom row, top bar, the day's gift and the quit pop-up open, laid out by the window's drawer with the system's fonts
/// at the reference 720 wide.
/// </summary>
public class CaptionFitTests
{
    public static TheoryData<string> Tables => new(LobbyPanels.Languages.Select(l => l.File));

    /// <summary>
    /// Every row of buttons shows its captions at one size, none below 12 px; no word is cut, and a caption that
    /// takes two lines splits evenly, never leaving one character alone on a line.
    /// </summary>
    [FontsTheory]
    [MemberData(nameof(Tables))]
    public void Each_row_of_buttons_has_one_readable_size_and_no_word_cut_or_left_alone(string table)
    {
        using var game = TestGame.Lobby(record: d => d.m_Language = table, giftClaimed: false);
        game.Click("B_Exit_PopUp");
        using var cache = new GlyphCache();
        using var text = new TextDrawer(cache);
        using var drawer = new UiDrawer(new SpriteTextures(), text);
        var items = drawer.Prepare(game.Engine, 720)!;

        var groups = items.Select(i => i.Graphic).OfType<Text>().Where(t => t.SizeGroup is not null && t.text.Length > 0)
            .GroupBy(t => t.SizeGroup!).ToList();
        Assert.Contains(groups, g => g.Key.Name == "lobbyRow");
        var report = new List<string>();
        foreach (var group in groups)
        {
            var laid = group.Select(t => (Label: t, Layout: drawer.LayoutOf(items, t))).Where(x => x.Layout is not null)
                .Select(x => (x.Label, x.Layout!.Value)).ToList();
            report.Add($"{group.Key}: " + string.Join(", ", laid.Select(x => $"{string.Join(" / ", x.Value.Lines)} {x.Value.Px:0.#}")));
            Assert.Single(laid.Select(x => x.Value.Px).Distinct());
            foreach (var (label, (px, lines)) in laid)
            {
                Assert.True(px >= 12, $"{table} {group.Key}: \"{label.text}\" at {px:0.#} px");
                Assert.True(Whole(label.text, lines), $"{table} {group.Key}: \"{label.text}\" is cut: {string.Join(" / ", lines)}");
                // Every line of a wrapped caption carries a word: not one character, not a sign ("×2") by itself.
                if (lines.Length > 1)
                    Assert.All(lines, l => Assert.True(new StringInfo(l.Trim()).LengthInTextElements >= 2 && l.Any(char.IsLetter),
                        $"{table} {group.Key}: \"{label.text}\" leaves \"{l}\" alone: {string.Join(" / ", lines)}"));
            }
        }
        Console.WriteLine($"{table}: {string.Join("; ", report)}");
    }

    /// <summary>
    /// A seventh panel added to the lobby's list gets its round button on the bottom bar: the seven stand side by side
    /// within the screen, their captions at one size, none below 12 px, none cut. Seven is what the bar holds, so the
    /// test's own panel takes the place of the list's last-added one (the daily challenge).
    /// </summary>
    [FontsTheory]
    [MemberData(nameof(Tables))]
    public void A_seventh_panel_fits_the_bottom_bar_at_one_readable_caption_size(string table)
    {
        using var game = LobbyPanelListTests.LobbyWith([.. Shipped, LobbyPanelListTests.Trophies()], d => d.m_Language = table);
        using var cache = new GlyphCache();
        using var text = new TextDrawer(cache);
        using var drawer = new UiDrawer(new SpriteTextures(), text);
        var items = drawer.Prepare(game.Engine, 720)!;

        var names = Shipped.Where(p => p.Icon is not null).Select(p => p.Name).Append("B_Trophies").ToList();
        Assert.Equal(7, names.Count);
        var rects = names.Select(n => game.Object(n).GetComponent<RectTransform>()!.GetWorldRect()).ToList();
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.X + r.Width <= 720, $"{table}: a button at {r.X:0.#}..{r.X + r.Width:0.#}"));
        for (int i = 1; i < rects.Count; i++) Assert.True(rects[i].X >= rects[i - 1].X + rects[i - 1].Width, $"{table}: {names[i]} overlaps {names[i - 1]}");

        var captions = names.Select(n => game.Object(n + "Text").GetComponent<Text>()!).ToList();
        var laid = captions.Select(c => (Label: c, Layout: drawer.LayoutOf(items, c)!.Value)).ToList();
        Console.WriteLine($"{table} seven: " + string.Join(", ", laid.Select(x => $"{string.Join(" / ", x.Layout.Lines)} {x.Layout.Px:0.#}")));
        Assert.Single(laid.Select(x => x.Layout.Px).Distinct());
        Assert.True(laid[0].Layout.Px >= 12, $"{table}: captions at {laid[0].Layout.Px:0.#} px");
        Assert.All(laid, x => Assert.True(Whole(x.Label.text, x.Layout.Lines), $"{table}: \"{x.Label.text}\" is cut: {string.Join(" / ", x.Layout.Lines)}"));
    }

    static IEnumerable<LobbyPanel> Shipped => LobbyPanels.All.Where(p => p.Name != "B_Challenge");

    /// <summary>The lines put back together are the text: broken at spaces (Latin) or between characters (CJK), never inside a word.</summary>
    static bool Whole(string text, string[] lines)
    {
        if (lines.Length == 1) return lines[0] == text;
        bool spaced = text.Contains(' ');
        var joined = spaced ? string.Join(" ", lines.Select(l => l.Trim())) : string.Concat(lines);
        if (joined != text) return false;
        // Unspaced text may break only where the script allows it, between CJK characters.
        if (!spaced) return lines.All(l => l.EnumerateRunes().All(r => TextScripts.Of(r.Value) is TextScript.Han or TextScript.Kana or TextScript.Hangul));
        return true;
    }
}
