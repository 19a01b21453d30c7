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
        // Straight into unmanaged memory: a managed copy of a 20 MB file would stay on the heap until a full collection.
        using var handle = Platform.Storage.BoundedFile.OpenRead(path);
        long length = RandomAccess.GetLength(handle);
        if (length > int.MaxValue) throw new IOException($"{path}: too large for a font");
        Length = (int)length;
        Data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, Length));
        try
        {
            for (int read = 0; read < Length;)
            {
                int n = RandomAccess.Read(handle, new Span<byte>(Data + read, Length - read), read);
                if (n <= 0) throw new IOException($"{path}: the file ended early");
                read += n;
            }
        }
        catch
        {
            NativeMemory.Free(Data);
            Data = null;
            throw;
        }
    }

    public void Dispose()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
