/*
 * Drives the share button in the lobby's options and checks both the bridge journal and the sheet
 * shown afterwards. Shared opens the panel and presses the button, so its callers start after the
 * share has run or failed. Settings passed as JSON inject a bridge failure or another store link.
 */
namespace Tumblestack.Tests.Services;

/// <summary>Sharing the store page from the options panel: the bridge calls, the share sheet and its two ways out.</summary>
[Collection("game")]
public class ShareTests
{
    /// <summary>
    /// Must equal the store address the game is configured with, since the journal and the sheet
    /// are compared with it literally.
    /// </summary>
    const string Link = "https://play.google.com/store/apps/details?id=com.tumblestack.game";

    static TestGame Shared(string? settings = null)
    {
        var game = TestGame.Lobby(settings: settings);
        game.Click("B_Option");
        game.Click("B_Share");
        return game;
    }

    [Fact]
    public void Share_builds_a_plain_text_send_through_a_chooser_and_releases_every_handle_newest_first()
    {
        using var game = Shared();
        var bridge = JavaBridge.For(game.Engine);
        // The order matters as much as the calls. Handles are numbered as they are taken, and the
        // releases run from 5 down to 1 only after startActivity.
        Assert.Equal(new[]
        {
            "class android.content.Intent -> #1",
            "new android.content.Intent() -> #2",
            "get #1.ACTION_SEND = \"android.intent.action.SEND\"",
            "call #2.setAction(\"android.intent.action.SEND\")",
            "call #2.setType(\"text/plain\")",
            "get #1.EXTRA_SUBJECT = \"android.intent.extra.SUBJECT\"",
            "call #2.putExtra(\"android.intent.extra.SUBJECT\", \"Tumblestack\")",
            "get #1.EXTRA_TEXT = \"android.intent.extra.TEXT\"",
            $"call #2.putExtra(\"android.intent.extra.TEXT\", \"{Link}\")",
            $"class {JavaBridge.PlayerClass} -> #3",
            "get #3.currentActivity -> #4",
            "static #1.createChooser(#2, \"Share Via\") -> #5",
            "call #4.startActivity(#5)",
            "release #5", "release #4", "release #3", "release #2", "release #1",
        }, bridge.Journal);
        Assert.Equal(0, bridge.LiveHandles);

        Assert.True(game.Shown(ShareSheet.RootName));
        Assert.Equal("Share Via", game.Label("ShareTitle"));
        Assert.Equal("Tumblestack", game.Label("ShareSubject"));
        Assert.Equal(Link, game.Label("ShareText"));
    }

    /// <summary>A failing bridge call ends the share there: the handles taken so far go, newest first, and nothing is shown.</summary>
    [Theory]
    [InlineData("android.content.Intent", "")]
    [InlineData("putExtra", "release #2,release #1")]
    [InlineData("currentActivity", "release #3,release #2,release #1")]
    [InlineData("startActivity", "release #5,release #4,release #3,release #2,release #1")]
    public void A_bridge_failure_ends_the_share_and_releases_what_it_took(string failAt, string releases)
    {
        // With two dollar signs, double braces insert the value and single ones stay as JSON.
        using var game = Shared($$"""{"javaBridgeFailAt": "{{failAt}}"}""");
        var bridge = JavaBridge.For(game.Engine);
        Assert.Single(bridge.Journal, j => j.StartsWith("fail ", StringComparison.Ordinal));
        // Keeps only what follows the failure entry. When the first class lookup fails, no handle
        // exists yet and the join gives an empty string; when currentActivity fails, handles 1 to
        // 3 are held and 4 was never taken.
        var after = bridge.Journal.SkipWhile(j => !j.StartsWith("fail ", StringComparison.Ordinal)).Skip(1);
        Assert.Equal(releases, string.Join(",", after));
        Assert.Equal(0, bridge.LiveHandles);
        // The sheet must not exist at all, which is stricter than being hidden.
        Assert.Null(game.Engine.FindAnyByName(ShareSheet.RootName));
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("AndroidJavaException", StringComparison.Ordinal));
        Assert.True(game.Shown("optionPanel")); // the game goes on
    }

    [Fact]
    public void Copy_link_uses_the_clipboard_where_there_is_one_and_says_so_where_there_is_none()
    {
        using var game = Shared();
        game.Click(ShareSheet.CopyButtonName);
        Assert.Equal("There is no clipboard here: the link is shown above.", game.Label(ShareSheet.MessageName));

        // The writer is attached while the sheet is open, so the second press of the same button
        // must look it up again.
        string? copied = null;
        Clipboard.For(game.Engine).Writer = t => copied = t;
        game.Click(ShareSheet.CopyButtonName);
        Assert.Equal(Link, copied);
        Assert.Equal("Link copied.", game.Label(ShareSheet.MessageName));

        game.Click(ShareSheet.CloseButtonName);
        // The sheet is looked for only after one more frame, which gives its removal time to take
        // effect.
        game.Run(1);
        Assert.Null(game.Engine.FindAnyByName(ShareSheet.RootName));
    }

    /// <summary>
    /// Both links differ only in their scheme, so that alone decides the outcome.
    /// </summary>
    [Theory]
    [InlineData(Link, true)]
    [InlineData("http://play.google.com/store/apps/details?id=com.tumblestack.game", false)]
    public void Open_in_browser_opens_only_a_secure_link(string link, bool opened)
    {
        using var game = Shared($$"""{"StorePageUrl": "{{link}}"}""");
        game.Click(ShareSheet.BrowserButtonName);
        Assert.Equal(opened, Application.OpenedUrls.Contains(link));
        Assert.Equal(opened ? "Opened in your browser." : "Only secure (https) links are opened.", game.Label(ShareSheet.MessageName));
    }

    [Fact]
    public void The_sheet_speaks_the_system_language()
    {
        // Shared takes no language, so the same two clicks are repeated here on a Japanese lobby.
        using var game = TestGame.Lobby(language: "Japanese");
        game.Click("B_Option");
        game.Click("B_Share");
        Assert.Equal("リンクをコピー", game.Label("ShareCopyLinkText"));
        Assert.Equal("ブラウザで開く", game.Label("ShareOpenBrowserText"));
    }
}
