/*
 * Checks the painted sprites as pixel data, with no window or display involved. Each test gets a
 * pixmap, from SpritePainter or drawn on the spot, and walks its pixels, judging them by colour
 * channels and by alpha in W. The limits are loose shares and ratios, not exact images, so a
 * picture can be redrawn without breaking a test as long as its character stays.
 */
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Tests.Window;

public class SpritePainterTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        // The names come from the painter's own size table, so a picture added there is tested
        // without a change here.
        foreach (var n in SpritePainter.Sizes.Keys) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_picture_has_a_shape_on_a_clear_ground(string name)
    {
        var pm = SpritePainter.Paint(name);
        int opaque = 0, clear = 0;
        for (int y = 0; y < pm.Height; y++)
            for (int x = 0; x < pm.Width; x++)
            {
                float a = pm.At(x, y).W;
                // Alpha from 0.05 to 0.2 counts as neither, so soft edges and faint shadows sway
                // neither total.
                if (a > 0.2f) opaque++;
                else if (a < 0.05f) clear++;
            }
        int total = pm.Width * pm.Height;
        Assert.True(opaque > total / 50, $"{name}: almost nothing painted ({opaque} of {total})");
        // Panels and the ads' postcards fill their square; everything else stands on a transparent ground.
        if (name != GameSprites.Rounded && !name.StartsWith("ads/", StringComparison.Ordinal)) Assert.True(clear > total / 10, $"{name}: no clear ground ({clear} of {total})");
    }

    [Fact]
    public void The_can_state_pictures_show_no_one_two_and_three_gold_stars()
    {
        int Gold(string name)
        {
            var pm = SpritePainter.Paint(name);
            int n = 0;
            for (int y = 0; y < pm.Height; y++)
                for (int x = 0; x < pm.Width; x++)
                {
                    var c = pm.At(x, y);
                    if (c.W > 0.9f && c.X > 0.85f && c.Y > 0.5f && c.Z < 0.45f) n++;
                }
            return n;
        }
        int none = Gold(GameSprites.StateCan01), one = Gold(GameSprites.StateCan02), two = Gold(GameSprites.StateCan03), three = Gold(GameSprites.StateCan04);
        Assert.Equal(0, none);
        Assert.True(one > 100);
        // Gold area stands in for the number of stars: if one star gives 200 pixels, two must give
        // 320 to 480.
        Assert.InRange(two, one * 1.6, one * 2.4);
        Assert.True(three > two * 1.3, $"three stars ({three}) should show more gold than two ({two})");
    }

    [Theory]
    [InlineData("skull")]
    [InlineData("stripes")]
    public void Can_decals_leave_the_edge_rows_clear_so_nothing_else_on_the_can_picks_them_up(string which)
    {
        var pm = which == "skull" ? SpritePainter.SkullDecal() : SpritePainter.StripeDecal();
        for (int x = 0; x < pm.Width; x += 7)
        {
            // Alpha must be exactly zero here; every seventh column is sampled.
            Assert.Equal(0f, pm.At(x, 0).W);
            Assert.Equal(0f, pm.At(x, pm.Height - 1).W);
        }
        // The mark faces the player: the middle of the band carries it.
        Assert.True(pm.At(pm.Width / 2, pm.Height / 2).W > 0.9f || pm.At(pm.Width / 2, pm.Height / 3).W > 0.9f);
    }

    [Fact]
    public void Edges_are_smoothed()
    {
        // A circle of radius 10 at a half-pixel offset has partly covered pixels on its edge.
        var pm = new Pixmap(32, 32);
        pm.Fill(Pixmap.Circle(new Vector2(16.3f, 16.2f), 10), Vector4.One);
        int partial = 0;
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float a = pm.At(x, y).W;
                // Without smoothing each alpha would be 0 or 1 and this count would stay at zero.
                if (a > 0.05f && a < 0.95f) partial++;
            }
        Assert.True(partial > 20);
    }
}
