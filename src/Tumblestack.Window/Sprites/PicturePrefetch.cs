using System.Collections.Concurrent;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Rendering;
using Tumblestack.Platform.Ui;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// The pictures a scene shows when it starts (its interface's sprites; a stage's surfaces and can decals too), read
/// from the picture cache (or painted) and given their smaller levels on worker threads while the window is still
/// being made: the first frame then only hands them to the GPU.
/// A picture nobody takes is only memory until the prefetch goes; one still being made is waited for when asked.
/// </summary>
internal sealed class PicturePrefetch
{
    readonly ConcurrentDictionary<string, Task<(Pixmap Picture, byte[] Chain, int Levels)>> pictures = new(StringComparer.Ordinal);

    /// <summary>The cache the pictures came from, made on the worker too (it may have old builds' folders to remove).</summary>
    public PictureCache Cache { get; }

    PicturePrefetch(PictureCache cache) => Cache = cache;

    /// <summary>
    /// Starts preparing every picture an active image of <paramref name="engine"/>'s scene shows. Call on the thread
    /// that owns the engine, before its first frame; the preparing itself touches only the cache and the painters.
    /// </summary>
    public static PicturePrefetch Start(Engine engine)
    {
        var prefetch = new PicturePrefetch(new PictureCache(engine.Options.DataDir));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var go in engine.Objects)
            if (go.ActiveInHierarchy && go.GetComponent<Image>() is { Sprite: { } sprite }) names.Add(sprite.Name);
        foreach (var name in names) prefetch.Prepare(name, SpritePainter.Paint);
        // A stage's meshes: their surfaces and decals, by the names the stage's drawing asks for them.
        names.Clear();
        foreach (var go in engine.Objects)
            if (go.ActiveInHierarchy && go.GetComponent<MeshRenderer>() is { Enabled: true } r)
            {
                if (Render.SceneRenderer.DecalOf(r.Model) is { } decal) names.Add(decal);
                else if (r.Material.Pattern is { } pattern && Render.SceneRenderer.SurfacePicture(pattern) is { } surface) names.Add(surface.Key);
            }
        foreach (var key in names)
            if (Render.SceneRenderer.PainterOf(key) is { } paint) prefetch.Prepare(key, paint);
        return prefetch;
    }

    void Prepare(string key, Func<string, Pixmap> paint)
        => pictures[key] = Task.Run(() =>
        {
            var pm = Cache.Get(key, paint);
            var (chain, levels) = MipChain.Of(pm);
            return (pm, chain, levels);
        });

    /// <summary>Lets go of the pictures nobody took (the first frame did not draw them); returns how many.</summary>
    public int Drop()
    {
        int left = pictures.Count;
        pictures.Clear();
        return left;
    }

    /// <summary>Takes the prepared picture of that name (once, waiting for it if need be); false when it was not asked for.</summary>
    public bool TryTake(string name, out Pixmap picture, out byte[] chain, out int levels)
    {
        picture = null!;
        chain = null!;
        levels = 0;
        if (!pictures.TryRemove(name, out var task)) return false;
        (picture, chain, levels) = task.GetAwaiter().GetResult();
        return true;
    }
}
