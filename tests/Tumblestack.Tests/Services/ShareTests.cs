/*
 * Drives the share sheet as a player would, by clicks and taps in a running lobby. Shared opens
 * the options and then the sheet, and each test goes on from there to copy the link, open it in
 * the browser or close the sheet. The outcome is read from the labels in the sheet, from a
 * clipboard writer put in by the test, or from the engine's list of opened addresses. The link is
 * the default one unless the settings text given to Shared replaces it.
 */
namespace Tumblestack.Tests.Services;

/// <summary>Sharing the store page from the options panel: the "Share Via" sheet and its two ways out.</summary>
public class ShareTests
{
    const string Link = "https://play.google.com/store/apps/details?id=com.tumblestack.game";

    /// <summary>
    /// Returns a running game with the sheet open, which the caller must dispose. The options are
    /// opened first because the share button is reached through them.
    /// </summary>
    static TestGame Shared(string? settings = null, string language = "English")
    {
        var game = TestGame.Lobby(settings: settings, language: language);
        game.Click("B_Option");
        game.Click("B_Share");
        return game;
    }

    [Fact]
    public void Share_the_game_opens_the_Share_Via_sheet_with_the_game_s_name_and_store_link_over_the_options()
    {
        using var game = Shared();
        Assert.True(game.Shown(ShareSheet.RootName));
        Assert.Equal("Share Via", game.Label("ShareTitle"));
        Assert.Equal("Tumblestack", game.Label("ShareSubject"));
        Assert.Equal(Link, game.Label("ShareText"));

        // The sheet takes every press, beside its card too: neither the sound box above it nor the full-screen switch
        // under it is reached.
        var sound = game.Object("soundOnOff").GetComponent<Toggle>()!;
        var fullScreen = game.Object("fullScreenToggle").GetComponent<Toggle>()!;
        // Taken before the taps, as a tap that got through would flip a toggle; comparing with
        // these works whichever way the toggles start.
        var (soundWas, fullScreenWas) = (sound.IsOn, fullScreen.IsOn);
        foreach (var name in new[] { "soundOnOff", "fullScreenToggle" })
        {
            // The tap is given a point on the screen and not an object, so what lies on top there
            // decides who gets it.
            game.Tap(game.Object(name).GetComponent<RectTransform>()!.GetWorldRect().Center);
            game.Run(5);
        }
        Assert.Equal((soundWas, fullScreenWas), (sound.IsOn, fullScreen.IsOn));
        Assert.True(game.Shown("optionPanel"));
        Assert.True(game.Shown(ShareSheet.RootName));

        game.Click(ShareSheet.CloseButtonName);
        game.Run(1);
        // Closing must remove the sheet and not only hide it, so the next click on B_Share has to
        // make a new one.
        Assert.Null(game.Engine.FindAnyByName(ShareSheet.RootName));
        Assert.True(game.Shown("optionPanel"));
        game.Click("B_Share");
        Assert.True(game.Shown(ShareSheet.RootName));
    }

    /// <summary>Copy link says in the sheet how it went: a headless run has no clipboard, and a clipboard may refuse.</summary>
    [Theory]
    [InlineData("none", "There is no clipboard here: the link is shown above.")]
    [InlineData("takes it", "Link copied.")]
    [InlineData("refuses", "The link could not be copied.")]
    public void Copy_link_says_whether_the_link_reached_the_clipboard(string clipboard, string said)
    {
        using var game = Shared();
        string? copied = null;
        // Set when the sheet is already open, so the writer must be looked up at the click. A null
        // writer means there is no clipboard; an exception from the writer has to end as a message
        // in the sheet and not escape the click.
        Clipboard.For(game.Engine).Writer = clipboard switch
        {
            "none" => null,
            "takes it" => t => copied = t,
            _ => _ => throw new InvalidOperationException("the clipboard is busy"),
        };
        game.Click(ShareSheet.CopyButtonName);
        Assert.Equal(said, game.Label(ShareSheet.MessageName));
        Assert.Equal(clipboard == "takes it" ? Link : null, copied);
    }

    /// <summary>
    /// The two links differ only in their scheme, so nothing but http can be the ground for the
    /// refusal. The refused link is still shown in the sheet.
    /// </summary>
    [Theory]
    [InlineData(Link, true)]
    [InlineData("http://play.google.com/store/apps/details?id=com.tumblestack.game", false)]
    public void Open_in_browser_opens_only_a_secure_link(string link, bool opened)
    {
        // With two dollar signs only the doubled braces are filled in; the single ones belong to
        // the JSON.
        using var game = Shared($$"""{"StorePageUrl": "{{link}}"}""");
        Assert.Equal(link, game.Label("ShareText"));
        game.Click(ShareSheet.BrowserButtonName);
        Assert.Equal(opened, game.Engine.Application.OpenedUrls.Contains(link));
        Assert.Equal(opened ? "Opened in your browser." : "Only secure (https) links are opened.", game.Label(ShareSheet.MessageName));
    }

    [Fact]
    public void The_sheet_speaks_the_system_language_and_keeps_the_game_s_own_texts()
    {
        using var game = Shared(language: "Japanese");
        Assert.Equal("リンクをコピー", game.Label("ShareCopyLinkText"));
        Assert.Equal("ブラウザで開く", game.Label("ShareOpenBrowserText"));
        Assert.Equal("Share Via", game.Label("ShareTitle"));
        Assert.Equal("Tumblestack", game.Label("ShareSubject"));
    }
}
