using Tumblestack.Window.Render;

namespace Tumblestack.Tests.Window;

/// <summary>The night market's neon signs on its painted wall (stage 100's back wall): lit words and pictures, not empty boxes.</summary>
public class NeonSignTests
{
    /// <summary>
    /// Inside its frame the pink sign's tubes spell four letters (four runs of lit columns, "OPEN"), and the cyan one
    /// draws its picture across most of its width; the frames' inner margins stay dark, as a sign's board does.
    /// </summary>
    [Fact]
    public void The_signs_carry_words_and_pictures_in_lit_tubes()
    {
        var wall = AreaSurfaces.Picture("area/nightMarket/wall");
        var (letters, pink) = LitColumns(wall, 0);
        Assert.Equal(4, letters);
        var (_, cyan) = LitColumns(wall, 1);
        Assert.True(pink > 0.6f && cyan > 0.6f, $"lit across {pink:P0} and {cyan:P0} of the signs");
    }

    /// <summary>Runs of columns inside the sign's frame that hold a near-white tube core, and the share of columns lit.</summary>
    static (int Runs, float Share) LitColumns(Tumblestack.Window.Sprites.Pixmap wall, int sign)
    {
        var (min, max) = AreaWalls.NeonSignBox(sign);
        int x0 = (int)min.X + 22, x1 = (int)max.X - 22, y0 = (int)min.Y + 16, y1 = (int)max.Y - 16;
        // Runs narrower than a letter's stroke are the sky's stars showing through the board.
        int runs = 0, lit = 0, run = 0;
        for (int x = x0; x <= x1 + 1; x++)
        {
            bool any = false;
            for (int y = y0; y <= y1 && x <= x1 && !any; y++)
            {
                var c = wall.At(x, y);
                any = MathF.Min(c.X, MathF.Min(c.Y, c.Z)) > 0.55f;
            }
            if (any) { run++; continue; }
            if (run >= 8) { runs++; lit += run; }
            run = 0;
        }
        return (runs, lit / (float)(x1 - x0 + 1));
    }
}
