using Tumblestack.Game.Content.Ads;

namespace Tumblestack.Tests.Ads;

/// <summary>The house ads' own content: the game's postcards, moving along while the card is up, and every word in the player's language.</summary>
public class HouseAdTests
{
    static Action<Tumblestack.Game.Data.GameDataControl.Game_Data> French => d => { d.m_Language = "localization_fr.json"; d.m_LangToggleChk = 5; };

    /// <summary>
    /// The rewarded video plays the game's postcards from the features on, one after another, with a bar that fills to
    /// the reward, all in French for a French player; the reward and its close button come at the end as before.
    /// </summary>
    [Fact]
    public void The_rewarded_video_shows_the_games_postcards_moving_along_in_the_players_language()
    {
        using var game = TestGame.Lobby(record: French, settings: """{"adLoadDelaySeconds": 0.2}""");
        game.Click("freeBtn2");
        game.Run(2);
        var slides = game.Find<AdSlides>();
        Assert.Equal(2, slides.Current);
        Assert.Equal("Regardez pour gagner votre récompense", game.Label("AdTitle"));
        Assert.Contains("Canettes bombes", Labels(game, "AdSlideTitle"));
        Assert.StartsWith("Récompense dans ", game.Label("AdCountdown"));
        Assert.Equal("Pub", game.Label("AdTag"));
        float early = game.Object("AdProgress").GetComponent<Image>()!.FillAmount;

        game.Run(90);
        Assert.Equal(3, slides.Current);
        Assert.True(game.Object("AdProgress").GetComponent<Image>()!.FillAmount > early + 0.4f);
        game.Run(70);
        Assert.Equal("Récompense obtenue", game.Label("AdCountdown"));
        Assert.Equal("Fermer", game.Label("AdCloseLabel"));
        game.Click("AdCloseButton");
        Assert.Equal(50, game.Gold);
    }

    /// <summary>The banner's words follow the player's language, and change as soon as the lobby comes back in a new one.</summary>
    [Fact]
    public void The_banner_speaks_the_players_language_and_changes_with_it()
    {
        using var game = TestGame.Lobby(settings: """{"adLoadDelaySeconds": 0.2}""");
        Assert.Equal("Ad · Tumblestack: new stages every week", game.Label("AdBannerText"));
        game.Click("B_Language");
        game.Click("langChk5");
        game.Click("B_Language_Exit");
        game.Run(3);
        Assert.Equal("Pub · Tumblestack : de nouveaux niveaux chaque semaine", game.Label("AdBannerText"));
    }

    static IEnumerable<string> Labels(TestGame game, string name)
        => game.Engine.Objects.Where(o => o.Name == name).Select(o => o.GetComponent<Text>()!.text);
}
