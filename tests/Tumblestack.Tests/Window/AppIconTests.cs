using Tumblestack.Tests.Install;
using Tumblestack.Tools.Install;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Tests.Window;

public class AppIconTests
{
    public static TheoryData<int> Sizes => new(AppIcon.MenuSizes.Concat(AppIcon.WindowSizes).Concat(IconsCommand.IcoSizes).Distinct().Order());

    /// <summary>
    /// At every size the icon is the same picture: a tile with transparent corners, the red ball in its left part and
    /// the yellow and teal cans in its right half, on the tile's navy.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_size_shows_the_ball_left_of_the_cans_on_a_tile(int size)
    {
        var rgba = AppIcon.Rgba(size);
        Assert.Equal(size * size * 4, rgba.Length);
        Vector4 At(int x, int y) { int o = (y * size + x) * 4; return new Vector4(rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) / 255f; }
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.True(At(x, y).W < 0.1f, $"corner ({x}, {y}) of the {size}-pixel icon is not transparent");
        Assert.Equal(1f, At(size / 2, size / 2).W);

        int Count(int x0, int x1, Func<Vector4, bool> test)
        {
            int n = 0;
            for (int y = 0; y < size; y++)
                for (int x = x0; x < x1; x++)
                    if (At(x, y).W > 0.9f && test(At(x, y))) n++;
            return n;
        }
        static bool Red(Vector4 c) => c.X > 0.6f && c.Y < 0.3f && c.Z < 0.3f;
        static bool Yellow(Vector4 c) => c.X > 0.75f && c.Y > 0.55f && c.Z < 0.3f;
        static bool Teal(Vector4 c) => c.Y > c.X + 0.25f && c.Z > c.X + 0.15f;
        static bool Navy(Vector4 c) => c.Z > c.X + 0.15f && c.Z > c.Y + 0.1f && c.Z < 0.65f;
        // At least about a pixel in 16 of a part, or two pixels at 16.
        int some = Math.Max(2, size * size / 256);
        Assert.True(Count(0, size * 2 / 5, Red) >= some * 2, $"no red ball in the left part of the {size}-pixel icon");
        Assert.True(Count(size / 2, size, Yellow) >= some, $"no yellow can in the right half of the {size}-pixel icon");
        Assert.True(Count(size / 2, size, Teal) >= some, $"no teal can in the right half of the {size}-pixel icon");
        Assert.True(Count(0, size, Navy) >= size * size / 4, $"the {size}-pixel icon's tile is not navy");
    }

    [Fact]
    public void A_png_of_any_pixels_reads_back_exactly()
    {
        var random = new Random(20260103);
        var cases = new List<(int W, int H, byte[] Rgba)>();
        // Noise (every filter and every difference, up to 128 either way), a smooth ramp and a clear picture, at odd sizes.
        var noise = new byte[37 * 23 * 4];
        random.NextBytes(noise);
        cases.Add((37, 23, noise));
        cases.Add((64, 3, Enumerable.Range(0, 64 * 3 * 4).Select(i => (byte)(i * 7 % 256)).ToArray()));
        cases.Add((1, 1, new byte[4]));
        cases.Add((48, 48, AppIcon.Rgba(48)));
        foreach (var (w, h, rgba) in cases)
        {
            var (dw, dh, decoded) = PngPixels.Decode(PngFile.Encode(w, h, rgba));
            Assert.Equal((w, h), (dw, dh));
            Assert.Equal(rgba, decoded);
        }
    }
}
