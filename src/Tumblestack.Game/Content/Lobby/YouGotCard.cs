using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Services;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Lobby;

/// <summary>
/// The card a reward opens, the same for a daily gift and for gold customer service grants: "You got" across the top,
/// the prize's picture in a glow with coins bursting out of it, the gold with its coin right by the number, and the
/// button that collects it.
/// </summary>
public static class YouGotCard
{
    public sealed record Parts(GameObject Card, Image Picture, Text Amount, Button Collect);

    public const float Width = 540, Height = 640;

    /// <summary>Builds the card in the middle of <paramref name="view"/>; its amount label and collect button get the names given.</summary>
    public static Parts Build(RectTransform view, string picture, string amountName, string collectName, Action? collect)
    {
        var card = Centre("PrizeCard", view, Width, Height);
        Card(card, Paper);
        Motion(card, MotionKind.Appear, duration: 0.28f);
        TitleBand("PrizeTitle", card, "dailyPrizeTitle", "You got");

        Picture(Centre("PrizeGlow", card, 400, 400, 0, 60), GameSprites.Soft, Gold.WithAlpha(0.75f)).PreserveAspect = false;
        var image = Picture(Centre("imageReward", card, 220, 200, 0, 60), picture);
        var burst = Centre("CoinBurst", card, 10, 10, 0, 60);
        burst.GameObject.AddComponent<CoinBurst>().coin = Sprite(GameSprites.Coin);

        // One label: the coin is drawn just before the number and the two are centred together.
        var amount = Label(Centre(amountName, card, 440, 88, 0, -120), null, "0", 64, Orange, bold: true);
        amount.Icon = GameSprites.Coin;
        amount.Wrap = false;

        var button = Button(collectName, card, 120, 36, 300, 104, Green, "dailyCollect", "Collect", 36, collect);
        return new Parts(card.GameObject, image, amount, button);
    }
}
