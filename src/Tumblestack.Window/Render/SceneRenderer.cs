using System.Numerics;
using Raylib_cs;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Rendering;
using Tumblestack.Window.Sprites;
using Material = Raylib_cs.Material;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Render;

/// <summary>
/// Draws the 3D stage: every active mesh renderer at its (interpolated) pose, lit by the sun with soft
/// shadows from a shadow map, opaque things first and see-through ones after, back to front.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    // The sun: high, to the left and behind the player, so shadows fall back across the table.
    static readonly Vector3 ToSun = Vector3.Normalize(WorldMirror.Point(new Vector3(-0.7f, 0.85f, -0.6f)));
    static readonly Vector3 SunColor = new(1.15f, 1.06f, 0.94f);
    static readonly Vector3 SkyAmbient = new(0.27f, 0.31f, 0.40f);
    static readonly Vector3 GroundAmbient = new(0.15f, 0.12f, 0.10f);
    // A warm lamp over the stage gives flat walls and the table top a gentle fall-off.
    static readonly Vector3 LampPosition = WorldMirror.Point(new Vector3(0f, 9f, 3f));
    static readonly Vector3 LampColor = new(0.55f, 0.5f, 0.42f);
    const int ShadowSize = 1024;
    const float ShadowExtent = 34f;

    readonly Dictionary<MeshShape, Mesh> meshes = new();
    /// <summary>The plain solids the shadow map is drawn with, by shape.</summary>
    readonly Dictionary<MeshShape, Mesh> shadowMeshes = new();
    readonly Mesh shadowCylinder;
    /// <summary>The game's own models by name (the names of its content catalogue).</summary>
    readonly Dictionary<string, Mesh> models = new(StringComparer.Ordinal);
    readonly LitShader lit;
    readonly DepthShader depthShader = new();
    readonly ShadowMap shadow = new(ShadowSize);
    readonly SpriteTextures sprites;
    readonly AreaSurfaces areaSurfaces;
    SceneLight? light;
    Material plain, patterned, depth;
    /// <summary>The decal cans' materials, made the first time a frame draws such a can (their decals are large pictures).</summary>
    Material? skull, stripes;
    /// <summary>The bands of the special cans with the can marks: made when a stage first shows a marked can.</summary>
    Material? markedBomb, markedSkull;
    Matrix4x4 lightViewProjection;

    readonly List<DrawItem> opaque = new(256);
    readonly List<DrawItem> clear = new(64);
    /// <summary>The window pixels each item of <see cref="opaque"/> and <see cref="clear"/> can touch, once recorded this frame.</summary>
    readonly List<PixelRect> opaqueBounds = new(256), clearBounds = new(64);
    readonly Comparison<DrawItem> backToFront = (a, b) => b.Depth.CompareTo(a.Depth);
    readonly Comparison<DrawItem> frontToBack = (a, b) => a.Depth.CompareTo(b.Depth);

    readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 Model, Vector3 Size, float Depth);

    /// <summary>Painted patterns and labels by name, painted the first time a surface shows one (null: none of that name).</summary>
    readonly Dictionary<string, SurfaceTexture?> surfaces = new(StringComparer.Ordinal);

    readonly record struct SurfaceTexture(Texture2D Texture, SurfacePainter.Placement Placement, float TileSize);

    public SceneRenderer(SpriteTextures sprites)
    {
        this.sprites = sprites;
        areaSurfaces = new AreaSurfaces(sprites.Cache);
        lit = new LitShader(GlDirect.MakeShadowSampler(shadow.Target.Depth.Id));
        meshes[MeshShape.Box] = MeshFactory.Box();
        meshes[MeshShape.Cylinder] = MeshFactory.Cylinder();
        meshes[MeshShape.Sphere] = MeshFactory.Sphere();
        meshes[MeshShape.Plane] = MeshFactory.Plane();
        meshes[MeshShape.Capsule] = MeshFactory.Capsule();
        shadowMeshes[MeshShape.Box] = MeshFactory.Box(1);
        shadowMeshes[MeshShape.Cylinder] = shadowCylinder = MeshFactory.ShadowCylinder();
        shadowMeshes[MeshShape.Sphere] = MeshFactory.ShadowSphere();
        shadowMeshes[MeshShape.Plane] = meshes[MeshShape.Plane];
        shadowMeshes[MeshShape.Capsule] = MeshFactory.ShadowCapsule();
        models[GameModels.Can] = MeshFactory.Can();
        models[GameModels.SkullCan] = MeshFactory.Can();
        models[GameModels.BombCan] = MeshFactory.BombCan();
        models[GameModels.AimRing] = MeshFactory.Ring();
        plain = MakeMaterial(lit.Shader, sprites.Blank);
        patterned = MakeMaterial(lit.Shader, sprites.Blank);
        depth = MakeMaterial(depthShader.Shader, sprites.Blank);
    }

    static Material MakeMaterial(Shader shader, Texture2D decal)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = decal;
        return m;
    }

    /// <summary>Gathers what to draw this frame (call once per frame, before <see cref="DrawShadows"/>).</summary>
    public void Collect(IReadOnlyList<GameObject> objects, in ViewCamera view)
    {
        opaque.Clear();
        light = null;
        clear.Clear();
        opaqueBounds.Clear();
        clearBounds.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is SceneLight sceneLight) light ??= sceneLight;
                if (comps[c] is not MeshRenderer r || !r.Enabled) continue;
                var t = go.Transform;
                RenderPose.Of(t, out var pos, out var rot);
                var size = r.Size * t.LossyScale;
                var model = WorldMirror.Model(pos, rot, size);
                float d = Vector3.Dot(WorldMirror.Point(pos) - view.Camera.Position, view.Forward);
                var item = new DrawItem(r, model, size, d);
                if (r.Material.Color.A < 0.999f) clear.Add(item); else opaque.Add(item);
            }
        }
        clear.Sort(backToFront);
        opaque.Sort(frontToBack);
    }

    /// <summary>
    /// The lit pass of everything opaque, nearest first (so the depth test spares hidden pixels), inside 3D mode;
    /// with a <paramref name="region"/> (window pixels, the scissor set to it) only what reaches into it, as recorded.
    /// </summary>
    public void DrawOpaque(in ViewCamera view, PixelRect? region = null)
    {
        lit.SetFrame(ToSun, Sun, Sky, Ground, LampPosition, Lamp, view.Camera.Position, lightViewProjection);
        lit.BindShadowMap(shadow.Target.Depth.Id);
        for (int i = 0; i < opaque.Count; i++)
            if (region is not { } r || opaqueBounds[i].Overlaps(r)) DrawItemNow(opaque[i]);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The see-through things, farthest first, after the opaque scene and the backdrop (see <see cref="DrawOpaque"/>).</summary>
    public void DrawClear(PixelRect? region = null)
    {
        Rlgl.DisableDepthMask();
        for (int i = 0; i < clear.Count; i++)
            if (region is not { } r || clearBounds[i].Overlaps(r)) DrawItemNow(clear[i]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    Vector3 Sun => light?.Sun ?? SunColor;
    Vector3 Sky => light?.SkyFill ?? SkyAmbient;
    Vector3 Ground => light?.GroundFill ?? GroundAmbient;
    Vector3 Lamp => light?.Lamp ?? LampColor;

    /// <summary>
    /// What the stage's drawing reads this frame besides its items: the light and the sun's view of the shadow map.
    /// Where it differs from a frame before, the whole stage looks different.
    /// </summary>
    public void RecordLight(FrameRecord record)
    {
        record.Add(Sun); record.Add(Sky); record.Add(Ground); record.Add(Lamp);
        record.Add(lightViewProjection);
    }

    /// <summary>
    /// Adds the opaque items and then the see-through ones, in drawing order, each as its draw reads it and where it
    /// lands in the window; <paramref name="between"/> records what is drawn between the two (the backdrop).
    /// </summary>
    public void Record(FrameRecord record, in ScreenProjection screen, Action<FrameRecord> between)
    {
        opaqueBounds.Clear();
        clearBounds.Clear();
        foreach (var item in opaque) opaqueBounds.Add(RecordItem(record, item, screen));
        between(record);
        foreach (var item in clear) clearBounds.Add(RecordItem(record, item, screen));
    }

    /// <summary>Every value <see cref="DrawItemNow"/> reads, and the window pixels the item's mesh can cover.</summary>
    PixelRect RecordItem(FrameRecord record, in DrawItem item, in ScreenProjection screen)
    {
        var r = item.Renderer;
        record.Begin();
        record.Add(r.Model);
        record.Add((int)r.Shape);
        record.Add(r.Material.Color);
        record.Add(r.Material.Pattern);
        record.Add(r.Material.Gloss);
        record.Add(r.Accent);
        record.Add(item.Size);
        record.Add(item.Model);
        var box = BoundsOf(MeshOf(r));
        var bound = screen.Of(box.Min, box.Max, item.Model);
        record.End(bound);
        return bound;
    }

    /// <summary>Each mesh's own bounds, by vertex array.</summary>
    readonly Dictionary<uint, BoundingBox> meshBounds = new();

    BoundingBox BoundsOf(Mesh mesh)
    {
        if (!meshBounds.TryGetValue(mesh.VaoId, out var box)) meshBounds[mesh.VaoId] = box = Raylib.GetMeshBoundingBox(mesh);
        return box;
    }

    void DrawItemNow(in DrawItem item)
    {
        var r = item.Renderer;
        var material = r.Model switch
        {
            GameModels.SkullCan => skull ??= MakeMaterial(lit.Shader, sprites.SkullDecal),
            GameModels.BombCan => stripes ??= MakeMaterial(lit.Shader, sprites.StripeDecal),
            GameModels.SkullCanMarked => markedSkull ??= MakeMaterial(lit.Shader, sprites.SkullMarkDecal),
            GameModels.BombCanMarked => markedBomb ??= MakeMaterial(lit.Shader, sprites.BombMarkDecal),
            _ => plain,
        };
        var c = r.Material.Color;
        bool pattern = false;
        float repeats = 0;
        if (!IsSpecialCan(r.Model) && r.Material.Pattern is { } name && SurfaceOf(name) is { } surface)
        {
            material = patterned;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = surface.Texture;
            pattern = surface.Placement != SurfacePainter.Placement.Decal;
            repeats = surface.Placement == SurfacePainter.Placement.Tiled ? 1f / surface.TileSize : 0;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToBytes(c);
        lit.SetSurface(new Vector4(r.Accent.R, r.Accent.G, r.Accent.B, r.Accent.A), r.Material.Gloss, pattern, repeats, item.Size);
        Raylib.DrawMesh(MeshOf(r), material, item.Model);
    }

    SurfaceTexture? SurfaceOf(string name)
    {
        if (surfaces.TryGetValue(name, out var known)) return known;
        // Painting the labels and the wall holds up a stage's first frame for a good part of a second: the
        // pictures come from the cache of earlier runs (the first frame's, prepared on worker threads).
        SurfaceTexture? made = null;
        if (SurfacePicture(name) is { } surface)
        {
            // A decal is a can's label.
            var texture = sprites.Picture(surface.Key, PainterOf(surface.Key)!, surface.Placement == SurfacePainter.Placement.Decal ? SpriteTextures.CanDecalLevelsUnshown : 0);
            Raylib.SetTextureWrap(texture, surface.Placement == SurfacePainter.Placement.Tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
            // Surfaces take their pattern from the nearest mipmap level: blending two levels costs a software
            // renderer a tenth of the frame, and a pattern seen across the room shows no seam for it.
            GlDirect.MipmapNearest(texture.Id);
            made = new SurfaceTexture(texture, surface.Placement, surface.TileSize);
        }
        surfaces[name] = made;
        return made;
    }

    /// <summary>The picture a material's pattern is drawn with: its name in the picture cache and how it is laid; null when we have none.</summary>
    internal static (string Key, SurfacePainter.Placement Placement, float TileSize)? SurfacePicture(string pattern)
    {
        if (SurfacePainter.Describe(pattern) is { } kind) return ("surface/" + pattern, kind.Placement, kind.TileSize);
        if (AreaSurfaces.IsArea(pattern)) return (pattern, SurfacePainter.Placement.Picture, 0);
        return null;
    }

    /// <summary>The decal a can model wears (its name in the picture cache), null for any other model.</summary>
    internal static string? DecalOf(string? model) => model switch
    {
        GameModels.SkullCan => SpriteTextures.SkullDecalName,
        GameModels.BombCan => SpriteTextures.StripeDecalName,
        GameModels.SkullCanMarked => SpriteTextures.SkullMarkDecalName,
        GameModels.BombCanMarked => SpriteTextures.BombMarkDecalName,
        _ => null,
    };

    /// <summary>What paints the stage's picture of that cache name (a surface or a decal), for whatever thread asks.</summary>
    internal static Func<string, Pixmap>? PainterOf(string key) => key switch
    {
        SpriteTextures.SkullDecalName => _ => SpritePainter.SkullDecal(),
        SpriteTextures.StripeDecalName => _ => SpritePainter.StripeDecal(),
        SpriteTextures.SkullMarkDecalName => _ => CanMarkPainter.SkullDecal(),
        SpriteTextures.BombMarkDecalName => _ => CanMarkPainter.BombDecal(),
        _ when key.StartsWith("surface/", StringComparison.Ordinal) => n => SurfacePainter.Pixels(n[8..])!,
        _ when AreaSurfaces.IsArea(key) => AreaSurfaces.Picture,
        _ => null,
    };

    /// <summary>The bomb and skull cans, marked or not: their bands show their own decal, never a label.</summary>
    static bool IsSpecialCan(string? model) => model is GameModels.SkullCan or GameModels.BombCan or GameModels.SkullCanMarked or GameModels.BombCanMarked;

    /// <summary>The model whose mesh a model of that name is drawn with: a marked can is its kind's can with another band.</summary>
    static string? MeshModel(string? model) => model switch
    {
        GameModels.BombCanMarked => GameModels.BombCan,
        GameModels.SkullCanMarked => GameModels.SkullCan,
        _ => model,
    };

    /// <summary>The game's model of that name, else the primitive solid.</summary>
    Mesh MeshOf(MeshRenderer r) => MeshModel(r.Model) is { } name && models.TryGetValue(name, out var model) ? model : meshes[r.Shape];

    /// <summary>The plain solid that casts the shadow of a renderer's mesh (a can casts as a cylinder).</summary>
    Mesh ShadowMeshOf(MeshRenderer r) => MeshModel(r.Model) switch
    {
        GameModels.Can or GameModels.SkullCan or GameModels.BombCan => shadowCylinder,
        { } name when models.TryGetValue(name, out var model) => model,
        _ => shadowMeshes[r.Shape],
    };

    public static RColor ToBytes(Tumblestack.Platform.Rendering.Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        foreach (var m in models.Values) Raylib.UnloadMesh(m);
        foreach (var (shape, m) in shadowMeshes) if (shape != MeshShape.Plane) Raylib.UnloadMesh(m);
        shadowMeshes.Clear();
        meshes.Clear();
        foreach (var t in surfaces.Values) if (t is { } surface) Raylib.UnloadTexture(surface.Texture);
        surfaces.Clear();
        lit.Dispose();
        depthShader.Dispose();
        shadow.Dispose();
    }
}
