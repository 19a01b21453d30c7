/*
 * Turns a block of pixels into a complete PNG in memory, with no state kept between calls. Encode
 * checks the size, then writes the signature and the header, pixel and end chunks in the order PNG
 * requires. Compress feeds one zlib stream row by row, choosing each row's filter by the cost
 * Filter returns, and Chunk frames each part with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tumblestack.Tools.Install;

/// <summary>Encodes straight RGBA pixels (row 0 at the top) as a PNG file: 8 bits a channel, each row filtered the way it packs best.</summary>
internal static class PngFile
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not {width} × {height} RGBA pixels", nameof(rgba));
        using var file = new MemoryStream();
        file.Write(Signature);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", Compress(width, height, rgba));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        using var packed = new MemoryStream();
        // The block must close before packed is read, since disposing the zlib stream writes its
        // last data and checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var best = new byte[stride + 1];
            var trial = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * stride, stride);
                // The top row gets an empty span, which Filter reads as a row of zeros.
                var above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;
                long bestCost = long.MaxValue;
                for (byte filter = 0; filter <= 4; filter++)
                {
                    long cost = Filter(filter, row, above, trial);
                    // Swapping keeps the winner while the next filter overwrites the other buffer;
                    // on a tie the lower filter number stays.
                    if (cost < bestCost) { bestCost = cost; (best, trial) = (trial, best); }
                }
                z.Write(best);
            }
        }
        return packed.ToArray();
    }

    /// <summary>Filters one row into <paramref name="into"/> (its filter byte first); returns the usual guess of how well it packs (the sum of the bytes as signed values).</summary>
    static long Filter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> into)
    {
        into[0] = filter;
        long cost = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0;
            int b = above.IsEmpty ? 0 : above[i];
            int c = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                _ => Paeth(a, b, c),
            };
            // The difference wraps modulo 256, and a decoder's addition wraps back: 5 - 10 is
            // stored as 251, which costs 5 as the signed value -5.
            byte v = (byte)(row[i] - predicted);
            into[i + 1] = v;
            cost += Math.Abs((int)(sbyte)v);
        }
        return cost;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties must go to a, then b, then c, as decoders choose. With a=10, b=20, c=12, p is 18
        // and the distances 8, 2, 6 pick b.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var name = Encoding.ASCII.GetBytes(type);
        file.Write(name);
        file.Write(data);
        // The checksum covers the type and data but not the length, so one running value passes
        // through both updates before the final inversion.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFF, name), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }
}
