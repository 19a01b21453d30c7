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
internal sealed unsafe class SceneRenderer : IDisposable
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

    /// <summary>A caster as the shadow map holds it: its model matrix there and the map texels it covers.</summary>
    sealed class Caster
    {
        public Matrix4x4 Model;
        public PixelRect Texels;
        public int Seen;
    }

    /// <summary>The casters the shadow map holds, so it is drawn again only where one came, went or moved.</summary>
    readonly Dictionary<MeshRenderer, Caster> casters = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> casterGone = new();
    int casterStamp;
    /// <summary>The parts of the shadow map drawn again this frame (map texels, from the bottom left).</summary>
    readonly List<PixelRect> shadowParts = new();
    /// <summary>Whether the shadow map was drawn whole this frame.</summary>
    bool shadowDrawnWhole;
    /// <summary>Each mesh's own bounds, by vertex array.</summary>
    readonly Dictionary<uint, BoundingBox> meshBounds = new();
    bool shadowMapMade;
    Vector3 shadowCentre;
    Matrix4x4 sunView;

    /// <summary>How many times the sun's shadow map has been drawn.</summary>
    public int ShadowMapsDrawn { get; private set; }

    /// <summary>How many parts of it were drawn again where the map was drawn in parts.</summary>
    public int ShadowMapParts { get; private set; }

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
    /// The sun's view of the shadow casters, into the shadow map, outside any other render target. While
    /// nothing that casts a shadow moves (the stacks asleep) the map from before still holds; when only some
    /// move, only the parts of the map they left and reached are drawn again.
    /// </summary>
    public void DrawShadows(in ViewCamera view)
    {
        // The sun's square follows the camera: centred on the stage in front of it.
        var centre = view.Camera.Position + view.Forward * 16f;
        centre.Y = 1.5f;
        var sun = new Camera3D(centre + ToSun * 40f, centre, Vector3.UnitY, ShadowExtent, CameraProjection.Orthographic);
        sunView = Raymath.MatrixLookAt(sun.Position, sun.Target, sun.Up);
        bool whole = ShadowChanges(centre, sunView);
        shadowDrawnWhole = whole;
        if (!whole && shadowParts.Count == 0) return;
        ShadowMapsDrawn++;
        Raylib.BeginTextureMode(shadow.Target);
        if (whole) DrawShadowPart(sun, null);
        else
        {
            ShadowMapParts += shadowParts.Count;
            foreach (var part in shadowParts) DrawShadowPart(sun, part);
        }
        Raylib.EndTextureMode();
        if (!whole && checkShadowMap) CheckShadowMap(sun);
    }

    /// <summary>
    /// With TUMBLESTACK_CHECK_SHADOW_MAP=1 set, every map drawn in parts is compared with the map drawn whole; the
    /// counts are in <see cref="ShadowMapsChecked"/> and <see cref="ShadowMapsDiffering"/>.
    /// </summary>
    void CheckShadowMap(in Camera3D sun)
    {
        using var whole = new ShadowMap(ShadowSize);
        Raylib.BeginTextureMode(whole.Target);
        DrawShadowPart(sun, null);
        Raylib.EndTextureMode();
        var a = GlDirect.ReadDepth(shadow.Target.Id, ShadowSize, ShadowSize);
        var b = GlDirect.ReadDepth(whole.Target.Id, ShadowSize, ShadowSize);
        if (a is null || b is null) return;
        ShadowMapsChecked++;
        int differing = 0;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) differing++;
        if (differing == 0) return;
        ShadowMapsDiffering++;
        Debug.LogError($"window: the shadow map drawn in parts differs from the map drawn whole in {differing} texels");
    }

    readonly bool checkShadowMap = Environment.GetEnvironmentVariable("TUMBLESTACK_CHECK_SHADOW_MAP") == "1";

    /// <summary>Maps drawn in parts that were compared with the map drawn whole, and those that differed.</summary>
    public int ShadowMapsChecked { get; private set; }
    public int ShadowMapsDiffering { get; private set; }

    /// <summary>The casters into the bound shadow map: all of it, or only what lies in <paramref name="part"/> (map texels, from the bottom left).</summary>
    void DrawShadowPart(in Camera3D sun, PixelRect? part)
    {
        if (part is { } p)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(p.X0, p.Y0, p.Width, p.Height);
        }
        Raylib.ClearBackground(RColor.White);
        Raylib.BeginMode3D(sun);
        var lightView = Rlgl.GetMatrixModelview();
        var lightProjection = Rlgl.GetMatrixProjection();
        // Depth alone, the nearest kept: the order of the casters does not matter.
        foreach (var (renderer, c) in casters)
            if (part is not { } q || c.Texels.Overlaps(q)) Raylib.DrawMesh(ShadowMeshOf(renderer), depth, c.Model);
        Raylib.EndMode3D();
        if (part is not null) Rlgl.DisableScissorTest();
        lightViewProjection = Raymath.MatrixMultiply(lightView, lightProjection);
    }

    /// <summary>
    /// Compares the casters with the map's (and then remembers them as they are now): true when the whole map is to
    /// be drawn again (it is new, the sun's square moved, or most of it changed); otherwise <see cref="shadowParts"/>
    /// holds the parts to draw again (where a caster came, went, or was and is now), none while nothing moved. A
    /// caster that moved by less than <see cref="ShadowStill"/> has not moved for the map: the waiting balls ease
    /// onto their places on the tray for ever and never quite stop, and the map would be drawn again every frame.
    /// </summary>
    bool ShadowChanges(Vector3 centre, in Matrix4x4 sunView)
    {
        shadowParts.Clear();
        bool whole = !shadowMapMade || centre != shadowCentre;
        int stamp = ++casterStamp;
        foreach (var item in opaque)
        {
            if (!item.Renderer.CastShadow) continue;
            var model = CastingModel(item);
            if (casters.TryGetValue(item.Renderer, out var c))
            {
                c.Seen = stamp;
                if (whole || Still(c.Model, model)) continue;
                // Where it was and where it is now.
                var now = TexelsOf(item.Renderer, model, sunView);
                AddShadowPart(c.Texels.Union(now));
                c.Model = model;
                c.Texels = now;
                continue;
            }
            c = new Caster { Model = model, Texels = TexelsOf(item.Renderer, model, sunView), Seen = stamp };
            casters[item.Renderer] = c;
            if (!whole) AddShadowPart(c.Texels);
        }
        casterGone.Clear();
        foreach (var (renderer, c) in casters)
        {
            if (c.Seen == stamp) continue;
            casterGone.Add(renderer);
            if (!whole) AddShadowPart(c.Texels);
        }
        foreach (var renderer in casterGone) casters.Remove(renderer);
        if (!whole)
        {
            long area = 0;
            foreach (var p in shadowParts) area += p.Area;
            whole = area > (long)ShadowSize * ShadowSize / 2;
        }
        if (!whole) return false;
        foreach (var item in opaque)
        {
            if (!item.Renderer.CastShadow) continue;
            var c = casters[item.Renderer];
            c.Model = CastingModel(item);
            c.Texels = TexelsOf(item.Renderer, c.Model, sunView);
        }
        shadowMapMade = true;
        shadowCentre = centre;
        shadowParts.Clear();
        return true;
    }

    /// <summary>
    /// The pose a caster's shadow is drawn at: its own, but a ball's without its turn. A round thing's shadow is the
    /// same however it is turned, and a waiting ball that rolls to and fro on its place would otherwise have the map
    /// drawn again under it every other frame.
    /// </summary>
    static Matrix4x4 CastingModel(in DrawItem item)
    {
        if (item.Renderer.Model is not null || item.Renderer.Shape != MeshShape.Sphere || item.Size.X != item.Size.Y || item.Size.Y != item.Size.Z) return item.Model;
        // Raylib's layout: the translation is the last column.
        var m = item.Model;
        return new Matrix4x4(item.Size.X, 0, 0, m.M14, 0, item.Size.Y, 0, m.M24, 0, 0, item.Size.Z, m.M34, 0, 0, 0, 1);
    }

    /// <summary>Adds a part of the map to draw again, as one with any it overlaps.</summary>
    void AddShadowPart(PixelRect r)
    {
        if (r.IsEmpty) return;
        for (int i = 0; i < shadowParts.Count; i++)
        {
            if (!shadowParts[i].Overlaps(r)) continue;
            r = r.Union(shadowParts[i]);
            shadowParts.RemoveAt(i);
            i = -1;
        }
        shadowParts.Add(r);
    }

    /// <summary>The map texels (from the bottom left, two more all round for rasterising and filtering) a caster's shadow mesh can cover.</summary>
    PixelRect TexelsOf(MeshRenderer r, in Matrix4x4 model, in Matrix4x4 sunView)
    {
        var box = BoundsOf(ShadowMeshOf(r));
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? box.Min.X : box.Max.X, (k & 2) == 0 ? box.Min.Y : box.Max.Y, (k & 4) == 0 ? box.Min.Z : box.Max.Z);
            // Through the model and the sun's view; the sun's projection is orthographic, its square ShadowExtent wide.
            var e = Raymath.Vector3Transform(Raymath.Vector3Transform(corner, model), sunView);
            minX = MathF.Min(minX, e.X); maxX = MathF.Max(maxX, e.X);
            minY = MathF.Min(minY, e.Y); maxY = MathF.Max(maxY, e.Y);
        }
        float toTexels = ShadowSize / ShadowExtent, half = ShadowSize / 2f;
        const int Margin = 2;
        return new PixelRect(
            Math.Max(0, (int)MathF.Floor(minX * toTexels + half) - Margin), Math.Max(0, (int)MathF.Floor(minY * toTexels + half) - Margin),
            Math.Min(ShadowSize, (int)MathF.Ceiling(maxX * toTexels + half) + Margin), Math.Min(ShadowSize, (int)MathF.Ceiling(maxY * toTexels + half) + Margin));
    }

    /// <summary>How far a caster may be from where the map has it: a small part of one of the map's texels (world units).</summary>
    const float ShadowStill = 0.02f * ShadowExtent / ShadowSize;

    static bool Still(in Matrix4x4 a, in Matrix4x4 b)
    {
        var d = a - b;
        // Each entry moves a point of a mesh within its unit box by at most its change.
        return MathF.Abs(d.M11) + MathF.Abs(d.M12) + MathF.Abs(d.M13) + MathF.Abs(d.M14) <= ShadowStill
            && MathF.Abs(d.M21) + MathF.Abs(d.M22) + MathF.Abs(d.M23) + MathF.Abs(d.M24) <= ShadowStill
            && MathF.Abs(d.M31) + MathF.Abs(d.M32) + MathF.Abs(d.M33) + MathF.Abs(d.M34) <= ShadowStill;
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

    /// <summary>
    /// Adds the window pixels whose shadow may have changed this frame: everywhere when the map was drawn whole,
    /// else, for every part drawn again, what of each item lies in that part's column of the sun's view.
    /// </summary>
    public void AddShadowChanges(DirtyRegion dirty, in ScreenProjection screen)
    {
        if (shadowDrawnWhole) { dirty.AddWhole(); return; }
        if (shadowParts.Count == 0) return;
        if (!Matrix4x4.Invert(sunView, out var fromSun)) { dirty.AddWhole(); return; }
        float toTexels = ShadowSize / ShadowExtent, half = ShadowSize / 2f;
        // A lookup filters over the texels around it: one more all round.
        const int Filter = 2;
        foreach (var list in (ReadOnlySpan<List<DrawItem>>)[opaque, clear])
            foreach (var item in list)
            {
                var box = BoundsOf(MeshOf(item.Renderer));
                var (lo, hi) = SunBox(box, item.Model);
                foreach (var part in shadowParts)
                {
                    var p = part.Grown(Filter);
                    // The part's column in the sun's view, in its units, cut to the item's box there.
                    float x0 = MathF.Max(lo.X, (p.X0 - half) / toTexels), x1 = MathF.Min(hi.X, (p.X1 - half) / toTexels);
                    float y0 = MathF.Max(lo.Y, (p.Y0 - half) / toTexels), y1 = MathF.Min(hi.Y, (p.Y1 - half) / toTexels);
                    if (x0 >= x1 || y0 >= y1) continue;
                    dirty.Add(screen.Of(new Vector3(x0, y0, lo.Z), new Vector3(x1, y1, hi.Z), fromSun));
                }
            }
    }

    /// <summary>A box through a model matrix and the sun's view: its bounds there.</summary>
    (Vector3 Min, Vector3 Max) SunBox(BoundingBox box, in Matrix4x4 model)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? box.Min.X : box.Max.X, (k & 2) == 0 ? box.Min.Y : box.Max.Y, (k & 4) == 0 ? box.Min.Z : box.Max.Z);
            var e = Raymath.Vector3Transform(Raymath.Vector3Transform(corner, model), sunView);
            lo = Vector3.Min(lo, e);
            hi = Vector3.Max(hi, e);
        }
        return (lo, hi);
    }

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
