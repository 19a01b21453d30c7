using System.Runtime.InteropServices;

namespace Tumblestack.Window.Fonts;

/// <summary>
/// A font file's bytes in unmanaged memory, where stb_truetype can point into them for as long as the
/// faces live. A CJK collection is ~20 MB, so the faces of one file (Korean, Japanese, Chinese) share it.
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    public byte* Data { get; private set; }
    public int Length { get; }
    public string Path { get; }

    public FontFile(string path)
    {
        Path = path;
        var bytes = File.ReadAllBytes(path);
        Length = bytes.Length;
        Data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(Data, bytes.Length));
    }

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
