using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Services;
using Tumblestack.Window.Sprites;
using Tumblestack.Window.Ui;

namespace Tumblestack.Tests.Window;

/// <summary>
/// The pictures are named once, in the game's catalogue: the window has a painter for each and paints nothing else,
/// and the scenes name no picture outside it (one would show as a blank square).
/// </summary>
public class PictureCatalogueTests
{
    [Fact]
    public void The_window_paints_every_catalogued_picture_and_nothing_else()
    {
        Assert.Equal(GameSprites.All.Count, GameSprites.All.Distinct().Count());
        var painted = SpritePainter.Sizes.Keys.ToHashSet(StringComparer.Ordinal);
        var shapes = PanelStyle.Shapes.ToHashSet(StringComparer.Ordinal);
        Assert.All(GameSprites.All, n => Assert.True(painted.Contains(n) || shapes.Contains(n), $"no painter for {n}"));
        Assert.Empty(painted.Union(shapes).Except(GameSprites.All));
        // Each painted name reaches its own painter, not the blank square an unknown name gets.
        foreach (var name in painted) Assert.True(SpritePainter.TryPaint(name, new Pixmap(SpritePainter.Sizes[name], SpritePainter.Sizes[name])), name);
        Assert.False(SpritePainter.TryPaint("icons/none", new Pixmap(64, 64)));
        Assert.All(GameSprites.All, n => Assert.Equal(shapes.Contains(n), PanelStyle.IsShape(n)));
    }

    /// <summary>The lobby with every panel built, the day's gift and its prizes, a house ad's card and the scene loader's cover.</summary>
    [Fact]
    public void The_lobby_its_panels_a_house_ad_and_the_loader_name_only_catalogued_pictures()
    {
        using var game = TestGame.WithAds("""{"adLoadDelaySeconds": 0.2, "adAutoClose": true}""");
        game.Run(45);
        var seen = Catalogued(game.Engine, "lobby");
        game.Click("freeBtn2");
        game.Run(2);
        Assert.True(game.Ads.Rewarded.IsShowing);
        seen.UnionWith(Catalogued(game.Engine, "house ad"));
        game.Run(250);
        Assert.False(game.Ads.Rewarded.IsShowing);
        game.Click("B_StartLobby");
        game.Run(3);
        seen.UnionWith(Catalogued(game.Engine, "loader"));
        foreach (var expected in new[] { GameSprites.StateCan01, GameSprites.PrizeChest, GameSprites.HelpSpecial, GameSprites.AdDailyGift, GameSprites.Card })
            Assert.Contains(expected, seen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(100)]
    public void A_stage_names_only_catalogued_pictures(int stage)
    {
        using var game = new TestGame(scene: stage, giftClaimed: true);
        game.Run(2);
        var seen = Catalogued(game.Engine, "stage " + stage);
        foreach (var expected in new[] { GameSprites.Star, GameSprites.StarEmpty, GameSprites.Coin, GameSprites.Ball, GameSprites.Video, GameSprites.Pill })
            Assert.Contains(expected, seen);
    }

    /// <summary>Every picture the objects of the game name (active or not), each checked against the catalogue.</summary>
    static HashSet<string> Catalogued(Engine engine, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var go in engine.Objects)
            foreach (var c in go.Components)
            {
                IEnumerable<string?> names = c switch
                {
                    Image image => [image.Sprite?.Name],
                    Text text => [text.Icon],
                    UiMotion motion => [motion.Sprite],
                    CoinBurst burst => [burst.coin?.Name],
                    DailyRewards rules => rules.rewards.Select(r => r.sprite?.Name),
                    _ => [],
                };
                foreach (var name in names.OfType<string>())
                {
                    Assert.True(GameSprites.All.Contains(name), $"{where}: {go.Name} names the picture \"{name}\", which is not catalogued");
                    seen.Add(name);
                }
            }
        return seen;
    }
}
