namespace Tumblestack.Tests.Window;

/// <summary>The "You got" card in the window, read from its screenshot.</summary>
public class RewardCardLookTests
{
    /// <summary>
    /// The day's gold on the "You got" card: the coin sits right by its number and the two are centred on the card
    /// together, whatever the number's width (it sat apart from a short number, off to the left).
    /// </summary>
    [WindowFact]
    public void On_the_you_got_card_the_coin_sits_by_its_number_and_both_are_centred()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        const int frames = 100;
        const string script = """[{"frame": 45, "click": "buttonClaim"}]""";
        var shot = WindowShot.Run(display, dir.File("data"), frames, script: script, desktop: WindowShot.Sized(720, 1280));
        using var image = new Png(shot);

        using var game = new TestGame(script: script, settings: WindowShot.NoAds);
        game.Run(frames - 1);
        Assert.Equal(" 50", game.Label("textReward"));
        var label = game.Object("textReward").GetComponent<RectTransform>()!.GetWorldRect();

        // The coin's lit gold face, and the number's orange (the coin's own shading never is that orange).
        static bool Coin(Vector3 c) => c.X > 0.85f && c.Y > 0.72f && c.Z < 0.5f;
        static bool Orange(Vector3 c) => c.X > 0.85f && c.Y is > 0.35f and < 0.55f && c.Z is > 0.1f and < 0.3f;
        float coinLeft = float.MaxValue, coinRight = float.MinValue, textLeft = float.MaxValue, textRight = float.MinValue;
        for (float y = label.Y + label.Height * 0.3f; y <= label.YMax - label.Height * 0.3f; y += 2)
            for (float x = label.X; x <= label.XMax; x += 1)
            {
                var c = image.AtScreen(x, y);
                if (Coin(c)) { coinLeft = MathF.Min(coinLeft, x); coinRight = MathF.Max(coinRight, x); }
                else if (Orange(c)) { textLeft = MathF.Min(textLeft, x); textRight = MathF.Max(textRight, x); }
            }
        Assert.True(coinRight > coinLeft && textRight > textLeft, $"coin {coinLeft}..{coinRight}, number {textLeft}..{textRight}");
        Assert.True(coinRight < textLeft, $"the coin ({coinLeft}..{coinRight}) is not before the number ({textLeft}..{textRight})");
        Assert.InRange(textLeft - coinRight, 0, 40);
        Assert.InRange((coinLeft + textRight) / 2 - label.Center.X, -24, 24);
    }
}
