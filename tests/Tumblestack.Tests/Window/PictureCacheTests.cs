using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Tests.Window;

public class PictureCacheTests
{
    [Fact]
    public void A_picture_painted_once_comes_back_from_disk_the_same_and_a_damaged_file_is_painted_again()
    {
        var dir = Directory.CreateTempSubdirectory("ts-pictures-").FullName;
        try
        {
            int painted = 0;
            Pixmap Paint(string name) { painted++; return SpritePainter.Paint(name); }

            var first = new PictureCache(dir).Get(GameSprites.Coin, Paint);
            // A later run (a new cache on the same folder) reads the file instead of painting.
            var again = new PictureCache(dir).Get(GameSprites.Coin, Paint);
            Assert.Equal(1, painted);
            Assert.Equal((first.Width, first.Height), (again.Width, again.Height));
            Assert.Equal(first.Pixels, again.Pixels);

            foreach (var file in Directory.EnumerateFiles(Path.Combine(dir, "cache", "pictures"), "*.px", SearchOption.AllDirectories))
                File.WriteAllBytes(file, [1, 2, 3]);
            var repainted = new PictureCache(dir).Get(GameSprites.Coin, Paint);
            Assert.Equal(2, painted);
            Assert.Equal(first.Pixels, repainted.Pixels);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_mip_chain_halves_down_to_one_pixel_averaging_every_channel()
    {
        var pm = new Pixmap(8, 4);
        // The left half painted, the right half clear but with a colour of its own (as a surface pattern's is).
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
            {
                int o = (y * 8 + x) * 4;
                if (x < 4) { pm.Pixels[o] = 200; pm.Pixels[o + 3] = 255; }
                else pm.Pixels[o + 1] = 100;
            }
        var (pixels, levels) = MipChain.Of(pm);
        Assert.Equal(4, levels); // 8 × 4, 4 × 2, 2 × 1, 1 × 1
        Assert.Equal((8 * 4 + 4 * 2 + 2 + 1) * 4, pixels.Length);
        Assert.Equal(new byte[] { 100, 50, 0, 128 }, pixels[^4..]);

        // A texture that leaves out the largest levels starts where the chain lays the next one.
        Assert.Equal((8 * 4 * 4, 4, 2), MipChain.LevelAt(8, 4, 1));
        Assert.Equal(new byte[] { 200, 0, 0, 255, 200, 0, 0, 255, 0, 100, 0, 0 }, pixels[(8 * 4 * 4)..(8 * 4 * 4 + 12)]);
        Assert.Equal((pixels.Length - 4, 1, 1), MipChain.LevelAt(8, 4, levels - 1));
    }
}
