using Tumblestack.Game.Ads;
using Tumblestack.Game.Data;

namespace Tumblestack.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// The banner is requested only when noad is 0 at the start; only noad 1 hides it later (every frame), so 2 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, true)]
    [InlineData(1, 1, false, false)]
    [InlineData(2, 2, false, false)]
    [InlineData(0, 1, true, false)]
    [InlineData(0, 2, true, true)]
    public void The_banner_follows_the_ad_free_flag(int noadAtStart, int noadLater, bool requested, bool visible)
    {
        using var game = TestGame.WithAds(record: $$"""{"noad": {{noadAtStart}}}""");
        game.Run(10);
        Assert.Equal(1, TestGame.LogCount("====>> Advertisement Initializing.....!!1!"));
        Assert.Equal(requested ? 1 : 0, TestGame.LogCount("====>> Advertisement make bannner.......!!1!"));

        GameDataControl.Instance.game_Data.noad = noadLater;
        game.Run(2);
        var banner = game.State()["ads"]!["banner"];
        Assert.Equal(requested, banner is not null);
        Assert.Equal(visible, banner is not null && (bool)banner["visible"]!);
        Assert.Equal(visible, game.Engine.FindAnyByName("AdBannerStrip")?.ActiveInHierarchy ?? false);
        // The interface keeps clear of a shown banner, so nothing of it hides under the strip.
        Assert.Equal(visible ? 1180f : 1280f, game.Engine.SafeArea.YMax);

        // Showing again is refused while the player is ad-free; asking for a second banner makes none.
        GoogleAds.Instance.ShowBanner();
        if (requested) GoogleAds.Instance.RequestBanner();
        game.Run(2);
        Assert.Equal(visible, (bool?)game.State()["ads"]!["banner"]?["visible"] ?? false);
        Assert.Equal(requested ? 1 : 0, TestGame.LogCount("====>> Advertisement make bannner.......!!1!"));
    }
}
