using Raylib_cs;

namespace Tumblestack.Window.Sprites;

/// <summary>The painted pictures as GPU textures, by sprite name. Painted once at start-up.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    public Texture2D SkullDecal { get; }
    public Texture2D StripeDecal { get; }
    /// <summary>A 1 × 1 clear texture: "no decal".</summary>
    public Texture2D Blank { get; }

    public SpriteTextures()
    {
        // Painting is plain CPU work: all pictures at once on the thread pool, then uploaded here on the GL thread.
        var names = SpritePainter.Sizes.Keys.ToArray();
        var painted = new Pixmap[names.Length + 2];
        Parallel.For(0, painted.Length, i => painted[i] =
            i < names.Length ? SpritePainter.Paint(names[i]) : i == names.Length ? SpritePainter.SkullDecal() : SpritePainter.StripeDecal());
        for (int i = 0; i < names.Length; i++) textures[names[i]] = Upload(painted[i], mipmaps: true);
        SkullDecal = Upload(painted[names.Length], mipmaps: true);
        StripeDecal = Upload(painted[names.Length + 1], mipmaps: true);
        Blank = Upload(new Pixmap(1, 1), mipmaps: false);
        foreach (var t in new[] { SkullDecal, StripeDecal, Blank }) Raylib.SetTextureWrap(t, TextureWrap.Clamp);
    }

    /// <summary>The texture of a sprite; a name we have no picture for gets a plain rounded tile.</summary>
    public Texture2D Get(string name)
    {
        if (textures.TryGetValue(name, out var t)) return t;
        t = Upload(SpritePainter.Paint(name), mipmaps: true);
        textures[name] = t;
        return t;
    }

    public static Texture2D Upload(Pixmap pm, bool mipmaps)
    {
        Texture2D t;
        fixed (byte* p = pm.Pixels)
        {
            var image = new Image { Data = p, Width = pm.Width, Height = pm.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        Raylib.UnloadTexture(SkullDecal);
        Raylib.UnloadTexture(StripeDecal);
        Raylib.UnloadTexture(Blank);
    }
}
