using Raylib_cs;

namespace Tumblestack.Window.Sprites;

/// <summary>The painted pictures as GPU textures, by sprite name. Painted once at start-up.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>The skull on a skull can's band (the first time a stage shows one: from the picture cache, else painted).</summary>
    public Texture2D SkullDecal => skullDecal ??= Decal(SkullDecalName, _ => SpritePainter.SkullDecal());
    /// <summary>The warning stripes on a bomb can's band.</summary>
    public Texture2D StripeDecal => stripeDecal ??= Decal(StripeDecalName, _ => SpritePainter.StripeDecal());
    /// <summary>A bomb can's band with its warning stripes and the can marks' round badges.</summary>
    public Texture2D BombMarkDecal => bombMarkDecal ??= Decal(BombMarkDecalName, _ => CanMarkPainter.BombDecal());
    /// <summary>A skull can's band with the can marks' diamonds.</summary>
    public Texture2D SkullMarkDecal => skullMarkDecal ??= Decal(SkullMarkDecalName, _ => CanMarkPainter.SkullDecal());

    /// <summary>The decals' names in the picture cache.</summary>
    public const string SkullDecalName = "decal/skull", StripeDecalName = "decal/stripes",
        BombMarkDecalName = "decal/bomb-marked", SkullMarkDecalName = "decal/skull-marked";
    /// <summary>A 1 × 1 clear texture: "no decal" (uploaded when first asked for: the textures may be made off the GL thread).</summary>
    public Texture2D Blank => blank ??= MakeBlank();
    Texture2D? blank;

    Texture2D? skullDecal, stripeDecal, bombMarkDecal, skullMarkDecal;

    /// <summary>
    /// Pictures are painted the first time something draws them: painting every one at start-up kept the window
    /// from showing its first frame for a third of a second, most of it for pictures the lobby never shows.
    /// </summary>
    readonly PictureCache cache;
    PicturePrefetch? prefetch;

    /// <summary>Where painted pictures are kept between runs (the 3D surfaces use it too).</summary>
    public PictureCache Cache => cache;

    /// <param name="cache">Where painted pictures are kept between runs (null: painted every time).</param>
    /// <param name="prefetch">Pictures already being prepared for the first frame (their cache is <paramref name="cache"/>'s stand-in).</param>
    public SpriteTextures(PictureCache? cache = null, PicturePrefetch? prefetch = null)
    {
        this.cache = cache ?? prefetch?.Cache ?? new PictureCache(null);
        this.prefetch = prefetch;
    }

    static Texture2D MakeBlank()
    {
        var t = Upload(new Pixmap(1, 1), mipmaps: false);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>
    /// The largest levels of a can's decal (its label, skull or stripes) that windows do not show: a can is some 56
    /// pixels wide in a window 1,288 high, and its 1,024 texels around are read from the second level down there; in
    /// a window of a 4K screen's height the first level would change a few hundred pixels by 2/255, and only a
    /// window taller still takes its detail for the edges of a label's drawing. Left out, it is three quarters of a
    /// decal's memory.
    /// </summary>
    public const int CanDecalLevelsUnshown = 1;

    Texture2D Decal(string name, Func<string, Pixmap> paint)
    {
        var t = Picture(name, paint, CanDecalLevelsUnshown);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>
    /// A picture by its name in the cache as a mipmapped texture (the largest <paramref name="levelsUnshown"/> levels
    /// left out): prepared since the start where the first frame was known to draw it, else read from the cache, or
    /// painted by <paramref name="paint"/> and kept there. Unlike <see cref="Get"/>, the caller owns the texture.
    /// </summary>
    public Texture2D Picture(string name, Func<string, Pixmap> paint, int levelsUnshown = 0)
        => prefetch is not null && prefetch.TryTake(name, out var picture, out var chain, out int levels)
            ? Upload(picture, chain, levels, mipmaps: true, levelsUnshown)
            : Upload(cache.Get(name, paint), mipmaps: true, levelsUnshown);

    /// <summary>The texture of a sprite; a name we have no picture for gets a plain rounded tile.</summary>
    public Texture2D Get(string name)
    {
        if (textures.TryGetValue(name, out var t)) return t;
        t = prefetch is not null && prefetch.TryTake(name, out var picture, out var chain, out int levels)
            ? Upload(picture, chain, levels, mipmaps: true)
            : Upload(cache.Get(name, SpritePainter.Paint), mipmaps: true);
        textures[name] = t;
        return t;
    }

    /// <summary>
    /// After the first frame: the prepared pictures it did not draw are let go (a later frame that shows one reads or
    /// paints it then). Returns how many went.
    /// </summary>
    public int EndPrefetch()
    {
        int left = prefetch?.Drop() ?? 0;
        prefetch = null;
        return left;
    }

    /// <summary>
    /// Uploads a picture; with <paramref name="mipmaps"/> its smaller levels go along, made here (the GPU's own
    /// mipmap generation stalls a software renderer for milliseconds a texture), the largest
    /// <paramref name="levelsUnshown"/> of them left out (the texture is the next level and those below it).
    /// </summary>
    public static Texture2D Upload(Pixmap pm, bool mipmaps, int levelsUnshown = 0)
    {
        var (pixels, levels) = mipmaps ? MipChain.Of(pm) : (pm.Pixels, 1);
        return Upload(pm, pixels, levels, mipmaps, levelsUnshown);
    }

    /// <summary>
    /// Uploads a picture with <paramref name="levels"/> levels laid out in <paramref name="pixels"/> (as <see cref="MipChain"/>
    /// lays them out), from level <paramref name="first"/> (kept within the chain: its last level always goes).
    /// </summary>
    static Texture2D Upload(Pixmap pm, byte[] pixels, int levels, bool mipmaps, int first = 0)
    {
        Interlocked.Add(ref uploadedBytes, pm.Pixels.Length * (mipmaps ? 2L : 1L));
        first = Math.Clamp(first, 0, levels - 1);
        var (offset, width, height) = MipChain.LevelAt(pm.Width, pm.Height, first);
        Texture2D t;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p + offset, Width = width, Height = height, Mipmaps = levels - first, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return t;
    }

    static long uploadedBytes;

    /// <summary>
    /// After a frame that uploaded pictures by the megabyte (a scene's first), collects the heap once, large objects
    /// compacted: their painted pixels and mipmap levels are garbage the moment the GPU has them, and would
    /// otherwise stay on the heap, part of the game's memory, until some later collection. Call between frames.
    /// </summary>
    public static void CollectAfterUploads()
    {
        const long Worth = 8 << 20;
        if (Interlocked.Read(ref uploadedBytes) < Worth) return;
        Interlocked.Exchange(ref uploadedBytes, 0);
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        if (skullDecal is { } skull) Raylib.UnloadTexture(skull);
        if (stripeDecal is { } stripes) Raylib.UnloadTexture(stripes);
        if (bombMarkDecal is { } bombMarks) Raylib.UnloadTexture(bombMarks);
        if (skullMarkDecal is { } skullMarks) Raylib.UnloadTexture(skullMarks);
        if (blank is { } made) Raylib.UnloadTexture(made);
    }
}
