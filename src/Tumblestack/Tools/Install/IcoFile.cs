using System.Buffers.Binary;

namespace Tumblestack.Tools.Install;

/// <summary>
/// A Windows icon file of several sizes: the 256-pixel picture as a PNG, the smaller ones as 32-bit bitmaps with their
/// transparency mask, which every Windows reader takes.
/// </summary>
internal static class IcoFile
{
    /// <param name="images">Square pictures, straight RGBA, row 0 at the top, at most 256 pixels.</param>
    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Rgba)> images)
    {
        var bodies = images.Select(i => i.Size >= 256 ? PngFile.Encode(i.Size, i.Size, i.Rgba) : Bitmap(i.Size, i.Rgba)).ToList();
        using var file = new MemoryStream();
        var head = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        int offset = head.Length;
        for (int i = 0; i < images.Count; i++)
        {
            int size = images[i].Size;
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), $"an icon file holds pictures of 1 to 256 pixels, not {size}");
            var entry = head.AsSpan(6 + 16 * i);
            entry[0] = (byte)(size & 0xFF); // 0 stands for 256
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], bodies[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += bodies[i].Length;
        }
        file.Write(head);
        foreach (var body in bodies) file.Write(body);
        return file.ToArray();
    }

    /// <summary>A bitmap header of twice the height (the colour rows, then the mask rows), BGRA rows from the bottom up, then the mask.</summary>
    static byte[] Bitmap(int size, byte[] rgba)
    {
        int maskStride = (size + 31) / 32 * 4;
        var bmp = new byte[40 + size * size * 4 + maskStride * size];
        BinaryPrimitives.WriteInt32LittleEndian(bmp, 40);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(4), size);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(8), size * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(bmp.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(bmp.AsSpan(14), 32);
        BinaryPrimitives.WriteInt32LittleEndian(bmp.AsSpan(20), size * size * 4 + maskStride * size);
        int pixels = 40, mask = 40 + size * size * 4;
        for (int row = 0; row < size; row++)
        {
            int y = size - 1 - row;
            for (int x = 0; x < size; x++)
            {
                int from = (y * size + x) * 4, to = pixels + (row * size + x) * 4;
                bmp[to] = rgba[from + 2];
                bmp[to + 1] = rgba[from + 1];
                bmp[to + 2] = rgba[from];
                bmp[to + 3] = rgba[from + 3];
                // The mask marks what is wholly transparent, for readers that ignore the alpha channel.
                if (rgba[from + 3] == 0) bmp[mask + row * maskStride + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        }
        return bmp;
    }
}
