using Tumblestack.Game.Content.Catalogue;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Ads;

/// <summary>
/// The middle of a house ad: what the game has to show, one postcard after another (the night market, the winter
/// lodge, bomb cans, the daily gift), each with its headline and a line about it, gliding in from the right while the
/// card is up. The interstitial opens on the new area; the rewarded video, under its "Watch to earn your reward",
/// on the features.
/// </summary>
public static class HouseAdShowcase
{
    /// <summary>The postcards in order: picture, then the table keys and English of the headline and the line.</summary>
    public static readonly (string Picture, string TitleKey, string Title, string BodyKey, string Body)[] Slides =
    [
        (GameSprites.AdNightMarket, "adSlide1Title", "New: the night market", "adSlide1Body", "Twenty stages under neon signs and paper lanterns."),
        (GameSprites.AdWinterLodge, "adSlide2Title", "The winter lodge", "adSlide2Body", "Cans by the fire, snow at the window, doors that slide."),
        (GameSprites.AdBombCans, "adSlide3Title", "Bomb cans", "adSlide3Body", "One good hit blasts the whole stack off the table."),
        (GameSprites.AdDailyGift, "adSlide4Title", "A gift every day", "adSlide4Body", "Come back seven days in a row for a chest of 500 gold."),
    ];

    public static readonly Color Heading = Color.FromHex(0xB8860B);

    /// <summary>Builds the showcase into <paramref name="middle"/> (560 × 600, the card's middle).</summary>
    public static void Build(RectTransform middle, AdCardKind kind)
    {
        bool rewarded = kind == AdCardKind.RewardedVideo;
        float w = middle.SizeDelta.X, h = middle.SizeDelta.Y;
        var top = rewarded ? HouseAds.Copy.Say(HouseAds.Copy.RewardedTitle) : HouseAds.Copy.InterstitialTitle;
        Label(At("AdTitle", middle, 0, h - 64, w, 60), null, top, rewarded ? 34 : 44, rewarded ? Ink : Heading, bold: true);

        // The slides glide within this window, cut off at its edges.
        var stage = At("AdSlides", middle, 0, 28, w, h - 100);
        stage.GameObject.AddComponent<RectMask2D>();
        var slides = stage.GameObject.AddComponent<AdSlides>();
        slides.first = rewarded ? 2 : 0;
        foreach (var (picture, titleKey, title, bodyKey, body) in Slides)
        {
            var slide = Fill("AdSlide", stage);
            var group = slide.GameObject.AddComponent<CanvasGroup>();
            var frame = Centre("AdPicture", slide, 330, 330, 0, stage.SizeDelta.Y / 2 - 185);
            var image = Picture(frame, picture);
            Label(At("AdSlideTitle", slide, 10, 92, w - 20, 56), null, Localized.Or(titleKey, title), 36, Ink, bold: true);
            var line = Label(At("AdSlideBody", slide, 20, 0, w - 40, 92), null, Localized.Or(bodyKey, body), 27, Ink.WithAlpha(0.85f), TextAnchor.UpperCenter);
            line.Wrap = true;
            slides.slides.Add((slide, group, image.RectTransform));
        }

        // Which postcard shows, as dots under them.
        var dots = Centre("AdDots", middle, Slides.Length * 26, 14, 0, -h / 2 + 20);
        for (int i = 0; i < Slides.Length; i++)
            slides.dots.Add(Paint(At("AdDot" + i, dots, i * 26 + 6, 0, 14, 14), Ink.WithAlpha(0.25f)));
    }
}
