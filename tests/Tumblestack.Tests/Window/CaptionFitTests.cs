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
/// at the reference 720 wide, at every text size the player may choose.
/// </summary>
public class CaptionFitTests
{
    public static TheoryData<string, int> Tables
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var language in LobbyPanels.Languages)
                foreach (int size in DesktopSettings.TextSizes) data.Add(language.File, size);
            return data;
        }
    }

    /// <summary>The window's drawer with the system's fonts, with the interface at a text size (percent).</summary>
    sealed class Layout : IDisposable
    {
        readonly GlyphCache cache = new();
        readonly TextDrawer text;
        public readonly UiDrawer Drawer;

        public Layout(TestGame game, int size)
        {
            text = new TextDrawer(cache);
            Drawer = new UiDrawer(new SpriteTextures(), text);
            UiSystem.Install(game.Engine).TextScale = size / 100f;
        }

        public void Dispose()
        {
            Drawer.Dispose();
            text.Dispose();
            cache.Dispose();
        }
    }

    /// <summary>
    /// Every row of buttons shows its captions at one size, none below 12 px; no word is cut, and a caption that
    /// takes two lines splits evenly, never leaving one character alone on a line.
    /// </summary>
    [FontsTheory]
    [MemberData(nameof(Tables))]
    public void Each_row_of_buttons_has_one_readable_size_and_no_word_cut_or_left_alone(string table, int size)
    {
        using var game = TestGame.Lobby(record: d => d.m_Language = table, giftClaimed: false);
        game.Click("B_Exit_PopUp");
        using var layout = new Layout(game, size);
        var items = layout.Drawer.Prepare(game.Engine, 720)!;
        var report = RowsFit(layout.Drawer, items, $"{table} {size}%");
        Assert.Contains("lobbyRow", report.Keys);
        Console.WriteLine($"{table} {size}%: {string.Join("; ", report.Values)}");
    }

    /// <summary>
    /// The options panel, on both its pages, in every language and at every text size: each row of captions at one size,
    /// none below 12 px, no word cut or left alone, and no other label below 12 px or cut either.
    /// </summary>
    [FontsTheory]
    [MemberData(nameof(Tables))]
    public void The_options_fit_on_both_pages_at_every_text_size(string table, int size)
    {
        using var game = TestGame.Lobby(record: d => d.m_Language = table);
        game.Click("B_Option");
        using var layout = new Layout(game, size);
        var report = new List<string>();
        foreach (var tab in new[] { "optionsTabGeneral", "optionsTabAssists" })
        {
            game.Click(tab);
            var items = layout.Drawer.Prepare(game.Engine, 720)!;
            var rows = RowsFit(layout.Drawer, items, $"{table} {size}% {tab}");
            Assert.Contains(tab == "optionsTabGeneral" ? "generalRows" : "assistsRows", rows.Keys);
            report.AddRange(rows.Values);
            foreach (var label in items.Select(i => i.Graphic).OfType<Text>().Where(t => t.text.Length > 0))
            {
                if (layout.Drawer.LayoutOf(items, label) is not { } laid) continue;
                Assert.True(laid.Px >= 12, $"{table} {size}%: \"{label.text}\" at {laid.Px:0.#} px");
                Assert.True(Whole(label.text, laid.Lines), $"{table} {size}%: \"{label.text}\" is cut: {string.Join(" / ", laid.Lines)}");
            }
        }
        Console.WriteLine($"{table} {size}% options: {string.Join("; ", report)}");
    }

    /// <summary>
    /// A larger text size draws every label of the options and of how to play larger or as large, none smaller; the tips
    /// of how to play (whose rows grow with the text size) at least a quarter larger at 150 %, and the options' row captions
    /// grow as far as their rows have room.
    /// </summary>
    [FontsTheory]
    [InlineData("localization_en.json")]
    [InlineData("localization_de.json")]
    [InlineData("localization_ru.json")]
    [InlineData("localization_ja.json")]
    public void A_larger_text_size_draws_the_texts_larger(string table)
    {
        var sizes = new Dictionary<int, Dictionary<string, float>>();
        foreach (int size in DesktopSettings.TextSizes)
        {
            using var dir = new TempDir();
            File.WriteAllText(dir.File(DesktopSettings.FileName), $$"""{"textSize": {{size}}}""");
            using var game = TestGame.Lobby(record: d => d.m_Language = table, dataDir: dir.Path);
            using var layout = new Layout(game, size);
            var px = new Dictionary<string, float>();
            foreach (var panel in new[] { "B_Option", "B_Help" })
            {
                game.Click(panel);
                game.Run(10);
                var items = layout.Drawer.Prepare(game.Engine, 720)!;
                foreach (var label in items.Select(i => i.Graphic).OfType<Text>().Where(t => t.text.Length > 0 && t.GameObject.ActiveInHierarchy))
                    if (layout.Drawer.LayoutOf(items, label) is { } laid) px[panel + "/" + label.GameObject.Name] = laid.Px;
                game.Back();
                game.Run(10);
            }
            sizes[size] = px;
        }
        for (int i = 1; i < DesktopSettings.TextSizes.Count; i++)
        {
            var (smaller, larger) = (sizes[DesktopSettings.TextSizes[i - 1]], sizes[DesktopSettings.TextSizes[i]]);
            // A tip scrolled out of sight at the larger size is not drawn there.
            Assert.All(smaller.Where(x => larger.ContainsKey(x.Key)), x => Assert.True(larger[x.Key] >= x.Value, $"{x.Key} shrinks from {x.Value:0.#} to {larger[x.Key]:0.#} px"));
        }
        var (at100, at150) = (sizes[100], sizes[150]);
        string Report(string part) => string.Join(", ", at100.Keys.Where(k => k.Contains(part, StringComparison.Ordinal) && at150.ContainsKey(k)).Select(k => $"{k} {at100[k]:0.#} -> {at150[k]:0.#}"));
        Console.WriteLine($"{table}: {Report("HelpText")}; {Report("Toggle")}");
        var tips = at100.Keys.Where(k => k.StartsWith("B_Help/HelpText", StringComparison.Ordinal) && at150.ContainsKey(k)).ToList();
        Assert.True(tips.Count >= 3, $"{tips.Count} tips in sight at both sizes");
        Assert.All(tips, k => Assert.True(at150[k] >= 1.25f * at100[k], $"{k} only from {at100[k]:0.#} to {at150[k]:0.#} px at 150 %"));
        var rows = at100.Keys.Where(k => k.StartsWith("B_Option/", StringComparison.Ordinal) && k.EndsWith("ToggleText", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(rows);
        Assert.All(rows, k => Assert.True(at150[k] > at100[k], $"{k} stays at {at100[k]:0.#} px at 150 %"));
    }

    /// <summary>Checks every size group among <paramref name="items"/>; returns each group's captions with their sizes, by group name.</summary>
    static Dictionary<string, string> RowsFit(UiDrawer drawer, IReadOnlyList<UiDrawItem> items, string where)
    {
        var groups = items.Select(i => i.Graphic).OfType<Text>().Where(t => t.SizeGroup is not null && t.text.Length > 0)
            .GroupBy(t => t.SizeGroup!).ToList();
        var report = new Dictionary<string, string>();
        foreach (var group in groups)
        {
            var laid = group.Select(t => (Label: t, Layout: drawer.LayoutOf(items, t))).Where(x => x.Layout is not null)
                .Select(x => (x.Label, x.Layout!.Value)).ToList();
            report[group.Key.Name] = $"{group.Key}: " + string.Join(", ", laid.Select(x => $"{string.Join(" / ", x.Value.Lines)} {x.Value.Px:0.#}"));
            Assert.Single(laid.Select(x => x.Value.Px).Distinct());
            foreach (var (label, (px, lines)) in laid)
            {
                Assert.True(px >= 12, $"{where} {group.Key}: \"{label.text}\" at {px:0.#} px");
                Assert.True(Whole(label.text, lines), $"{where} {group.Key}: \"{label.text}\" is cut: {string.Join(" / ", lines)}");
                // Every line of a wrapped caption carries a word: not one character, not a sign ("×2") by itself.
                if (lines.Length > 1)
                    Assert.All(lines, l => Assert.True(new StringInfo(l.Trim()).LengthInTextElements >= 2 && l.Any(char.IsLetter),
                        $"{where} {group.Key}: \"{label.text}\" leaves \"{l}\" alone: {string.Join(" / ", lines)}"));
            }
        }
        return report;
    }

    /// <summary>
    /// A seventh panel added to the lobby's list gets its round button on the bottom bar: the seven stand side by side
    /// within the screen, their captions at one size, none below 12 px, none cut. Seven is what the bar holds, so the
    /// test's own panel takes the place of the list's last-added one (the daily challenge).
    /// </summary>
    [FontsTheory]
    [MemberData(nameof(Tables))]
    public void A_seventh_panel_fits_the_bottom_bar_at_one_readable_caption_size(string table, int size)
    {
        using var game = LobbyPanelListTests.LobbyWith([.. Shipped, LobbyPanelListTests.Trophies()], d => d.m_Language = table);
        using var layout = new Layout(game, size);
        var drawer = layout.Drawer;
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
