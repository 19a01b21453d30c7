using System.Buffers.Binary;
using System.Text;

namespace Tumblestack.Tools.Install;

/// <summary>A macOS icon file: PNG pictures, each under the type code that names its size (and whether it is the double-density one).</summary>
internal static class IcnsFile
{
    /// <summary>The type codes and the pixel size each holds.</summary>
    public static IReadOnlyList<(string Type, int Size)> Entries { get; } =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    ];

    /// <param name="png">The PNG of a size (asked once for each size).</param>
    public static byte[] Encode(Func<int, byte[]> png)
    {
        var cache = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach (var (type, size) in Entries)
        {
            if (!cache.TryGetValue(size, out var image)) cache[size] = image = png(size);
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, 8 + image.Length);
            body.Write(length);
            body.Write(image);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(length, 8 + (int)body.Length);
        file.Write(length);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }
}
