using System.Text;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Lobby;
using Tumblestack.Tests.Online;

namespace Tumblestack.Tests.Lobby;

/// <summary>How the lobby's dialogs show what they are about: the customer-service answers, the banner dimmed with the game, the volume with the sound off.</summary>
public class DialogLookTests
{
    static string Settings(string url) => $$"""{"BackendBaseUrl": "{{url}}", "BackendGameId": "7a3f09c41be"}""";

    static string Encoded(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    static void Answered(TestGame game)
    {
        game.Click("Btn_PP_CS");
        for (int i = 0; i < 300 && !game.Shown("m_PP_CS_Result"); i++) game.Run();
        game.Run(2);
    }

    /// <summary>
    /// The answer that issues an id shows the id itself, in view, with a button that copies it; before an id exists that
    /// button is greyed. The copy lands on the clipboard, and says so; with no clipboard it says that instead.
    /// </summary>
    [Theory]
    [InlineData(true, "Copied!")]
    [InlineData(false, "Could not copy")]
    public async Task An_issued_id_shows_in_the_answer_with_a_button_that_copies_it(bool clipboard, string said)
    {
        await using var server = await AnswerServer.StartAsync(Encoded("""{"result":100,"csid":"K7Q2M9X4HJ3WPR8T","gold":0,"items":[]}"""));
        using var game = TestGame.Lobby(settings: Settings(server.BaseUrl));
        string? copied = null;
        if (clipboard) Clipboard.For(game.Engine).Writer = text => copied = text;
        game.Click("B_CS");
        Assert.False(game.CanClick("CsUserIdCopy"));

        Answered(game);
        Assert.True(game.Shown("CsMessageCard"));
        Assert.False(game.Shown("CsGrantAmount"));
        Assert.Equal("USER ID:K7Q2M9X4HJ3WPR8T", game.Label("CsResultUserIdText"));
        var id = game.Object("CsResultUserIdText").GetComponent<RectTransform>()!.GetVisibleRect();
        Assert.True(id.Width > 100 && id.Height > 40, "the id is not in view");

        game.Click("CsResultUserIdCopy");
        Assert.Equal(clipboard ? "K7Q2M9X4HJ3WPR8T" : null, copied);
        Assert.Equal(said, game.Label("CsResultUserIdCopyText"));
        game.Run(70);
        Assert.Equal("Copy", game.Label("CsResultUserIdCopyText"));

        // Behind the answer, the support panel shows the id too, and copies it alike.
        game.Click("Btn_PP_CS_Result");
        Assert.Equal("USER ID:K7Q2M9X4HJ3WPR8T", game.Label("CsUserIdText"));
        Assert.True(game.CanClick("CsUserIdCopy"));
    }

    /// <summary>Gold that customer service grants opens the "You got" card of a daily gift, coins bursting, the amount by its coin.</summary>
    [Fact]
    public async Task Granted_gold_opens_the_you_got_card_with_its_coin_burst()
    {
        await using var server = await AnswerServer.StartAsync(Encoded("""{"result":200,"csid":"","gold":300,"items":[]}"""));
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = "A7B2C3D4E5F6G7H8"; }, settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        Answered(game);
        Assert.False(game.Shown("CsMessageCard"));
        Assert.Equal("300", game.Label("CsGrantAmount"));
        Assert.Equal(GameSprites.Coin, game.Object("CsGrantAmount").GetComponent<Text>()!.Icon);
        var burst = game.Object("m_PP_CS_Result").GetComponentInChildren<Tumblestack.Game.Services.CoinBurst>()!;
        Assert.True(burst.IsActiveAndEnabled);
        Assert.Contains(game.Engine.Objects, o => o.Name.StartsWith("BurstCoin", StringComparison.Ordinal) && o.ActiveInHierarchy);
        Assert.Equal(1300, game.SavedGold);

        game.Click("Btn_PP_CS_Result");
        Assert.False(game.Shown("m_PP_CS_Result"));
    }

    /// <summary>Each pop-up of the lobby dims the banner over the window as it dims the game; closed, the banner is clear again.</summary>
    [Theory]
    [InlineData("B_Help", "B_Help_Exit")]
    [InlineData("B_Option", "B_Option_Exit")]
    [InlineData("B_CheckIn", "buttonCloseWindow")]
    [InlineData("B_Exit_PopUp", "B_Exit_Exit")]
    public void Every_dialog_dims_the_banner_as_it_dims_the_game(string open, string close)
    {
        using var game = TestGame.Lobby(settings: """{"adLoadDelaySeconds": 0.2}""");
        Assert.Equal(0, Shade(game));
        game.Click(open);
        game.Run();
        Assert.Equal(Game.Content.Common.Widgets.Dim.A, Shade(game), 2);
        game.Click(close);
        game.Run(3);
        Assert.Equal(0, Shade(game));
    }

    static float Shade(TestGame game) => game.Object("AdBannerShade").GetComponent<Image>()!.Color.A;

    [Fact]
    public void Two_dialogs_over_one_another_dim_the_banner_as_they_dim_the_game()
    {
        using var game = TestGame.Lobby(settings: """{"adLoadDelaySeconds": 0.2}""");
        game.Click("B_CS");
        OptionManager.Instance.PP_CS_Result_Text(0, 0);
        game.Run();
        float a = Game.Content.Common.Widgets.Dim.A;
        Assert.Equal(1 - (1 - a) * (1 - a), Shade(game), 2);
    }

    /// <summary>With the sound off the volume slider is greyed and does not move; with the sound back it does.</summary>
    [Fact]
    public void With_the_sound_off_the_volume_slider_is_greyed_and_still()
    {
        using var game = TestGame.Lobby();
        game.Click("B_Option");
        Assert.True(game.CanClick("volumeSlider"));
        game.Click("soundOnOff");
        game.Run();
        Assert.False(game.CanClick("volumeSlider"));
        var slider = game.Object("volumeSlider").GetComponent<Slider>()!;
        float before = slider.Value;
        var r = slider.RectTransform.GetWorldRect();
        game.Swipe(new Vector2(r.X + 4, r.Center.Y), new Vector2(r.XMax - 4, r.Center.Y), 4);
        Assert.Equal(before, slider.Value);
        game.Click("soundOnOff");
        game.Run();
        Assert.True(game.CanClick("volumeSlider"));
    }
}
