/*
 * Reads the kept Windows and macOS icon files byte by byte and compares each picture in them with
 * what AppIcon paints now. Both tests find their file through Packaging, walk its container
 * format, decode each picture to RGBA rows from the top, and allow a difference of up to
 * Tolerance. The sizes or entries met are collected on the way and must match the lists the icon
 * tools declare, in the same order.
 */
using System.Buffers.Binary;
using System.Text;
using Tumblestack.Tests.Install;
using Tumblestack.Tools.Install;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Tests.Window;

/// <summary>
/// The icon files kept in the repository for the Windows executable and the macOS bundle hold the icon as it is
/// painted now (after a change to the drawing, `icons --out src/Tumblestack/Packaging` writes them anew).
/// </summary>
public class PackagedIconTests
{
    /// <summary>Float rounding may differ by a step between machines; a changed drawing differs by far more.</summary>
    const int Tolerance = 2;

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file, so the
    /// files checked are those in the source tree, not copies in the build output.
    /// </summary>
    static string Packaging(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tumblestack.sln")))
                return Path.Combine(dir.FullName, "src", "Tumblestack", "Packaging", name);
        throw new DirectoryNotFoundException("the tests do not run inside the source tree");
    }

    [Fact]
    public void The_windows_icon_holds_every_size_as_painted()
    {
        var ico = File.ReadAllBytes(Packaging(IconsCommand.IcoName));
        // An ICO header is three little-endian 16-bit numbers: zero, the type (1 for icons) and
        // the picture count. The 16-byte entries follow from byte 6.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The size is stored in one byte, where 256 does not fit and is written as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var body = ico.AsSpan(offset, length).ToArray();
            // An entry's body may be a whole PNG or a bare bitmap, told apart by the PNG
            // signature's first four bytes.
            var rgba = body[0] == 0x89 && body.AsSpan(1, 3).SequenceEqual("PNG"u8) ? PngPixels.Decode(body).Rgba : Bitmap(body, size);
            Assert.True(PngPixels.MaxDifference(AppIcon.Rgba(size), rgba) <= Tolerance, $"the {size}-pixel picture of {IconsCommand.IcoName} is not the icon as painted now");
            sizes.Add(size);
        }
        Assert.Equal(IconsCommand.IcoSizes, sizes);
    }

    /// <summary>A 32-bit icon bitmap (BGRA rows from the bottom up) as RGBA rows from the top, checking its mask on the way.</summary>
    static byte[] Bitmap(byte[] bmp, int size)
    {
        Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(bmp));
        Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(4)));
        // The header's height counts the colour rows and the mask rows together, hence twice the
        // size.
        Assert.Equal(size * 2, BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(8)));
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(bmp.AsSpan(14)));
        // Mask rows hold one bit a pixel, padded to 4 bytes. For size 48 the stride is 79 / 32 * 4
        // = 8, and the mask starts at 40 + 9216 = 9256.
        int maskStride = (size + 31) / 32 * 4, mask = 40 + size * size * 4;
        Assert.Equal(mask + maskStride * size, bmp.Length);
        var rgba = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
            for (int x = 0; x < size; x++)
            {
                // Row 0 in the file is the bottom one, so it lands in row size - 1 of the result.
                int from = 40 + (row * size + x) * 4, to = ((size - 1 - row) * size + x) * 4;
                (rgba[to], rgba[to + 1], rgba[to + 2], rgba[to + 3]) = (bmp[from + 2], bmp[from + 1], bmp[from], bmp[from + 3]);
                // The leftmost pixel is the highest bit of its byte. A set bit means transparent,
                // and must agree with an alpha of exactly 0.
                bool masked = (bmp[mask + row * maskStride + x / 8] & (0x80 >> (x % 8))) != 0;
                Assert.Equal(bmp[from + 3] == 0, masked);
            }
        return rgba;
    }

    [Fact]
    public void The_mac_icon_holds_every_size_as_painted()
    {
        var icns = File.ReadAllBytes(Packaging(IconsCommand.IcnsName));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS numbers are big-endian, and the length in the header covers the whole file.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        var painted = new Dictionary<int, byte[]>();
        for (int at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            // An entry's length includes its own 8 bytes of type and length, so the picture takes
            // length - 8 and the next entry starts at at + length.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var (w, h, rgba) = PngPixels.Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(w, h);
            // Entries of different types can share a pixel width, so each width is painted once
            // and kept.
            if (!painted.TryGetValue(w, out var now)) painted[w] = now = AppIcon.Rgba(w);
            Assert.True(PngPixels.MaxDifference(now, rgba) <= Tolerance, $"the {type} picture of {IconsCommand.IcnsName} is not the icon as painted now");
            found.Add((type, w));
            at += length;
        }
        Assert.Equal(IcnsFile.Entries, found);
    }
}
