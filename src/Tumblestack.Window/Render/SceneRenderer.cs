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
    Material plain, skull, stripes, patterned, depth;
    Matrix4x4 lightViewProjection;

    readonly List<DrawItem> opaque = new(256);
    readonly List<DrawItem> clear = new(64);
    readonly Comparison<DrawItem> backToFront = (a, b) => b.Depth.CompareTo(a.Depth);
    readonly Comparison<DrawItem> frontToBack = (a, b) => a.Depth.CompareTo(b.Depth);

    readonly record struct DrawItem(MeshRenderer Renderer, Matrix4x4 Model, Vector3 Size, float Depth);

    /// <summary>Painted patterns and labels by name, painted the first time a surface shows one (null: none of that name).</summary>
    readonly Dictionary<string, SurfaceTexture?> surfaces = new(StringComparer.Ordinal);

    readonly record struct SurfaceTexture(Texture2D Texture, SurfacePainter.Placement Placement, float TileSize);

    /// <summary>The casters the shadow map holds (their model matrices and the map texels they cover), so it is drawn again only where one moved.</summary>
    (MeshRenderer Renderer, Matrix4x4 Model, PixelRect Texels)[] shadowCasters = new (MeshRenderer, Matrix4x4, PixelRect)[64];
    /// <summary>The parts of the shadow map to draw again this frame (map texels, from the bottom left).</summary>
    readonly List<PixelRect> shadowParts = new();
    /// <summary>Each shadow mesh's own bounds, by vertex array.</summary>
    readonly Dictionary<uint, BoundingBox> meshBounds = new();
    int shadowCasterCount = -1;
    Vector3 shadowCentre;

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
        skull = MakeMaterial(lit.Shader, sprites.SkullDecal);
        stripes = MakeMaterial(lit.Shader, sprites.StripeDecal);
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
        var sunView = Raymath.MatrixLookAt(sun.Position, sun.Target, sun.Up);
        bool whole = ShadowChanges(centre, sunView);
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
        for (int i = 0; i < shadowCasterCount; i++)
        {
            ref var c = ref shadowCasters[i];
            if (part is not { } q || c.Texels.Overlaps(q)) Raylib.DrawMesh(ShadowMeshOf(c.Renderer), depth, c.Model);
        }
        Raylib.EndMode3D();
        if (part is not null) Rlgl.DisableScissorTest();
        lightViewProjection = Raymath.MatrixMultiply(lightView, lightProjection);
    }

    /// <summary>
    /// Compares the casters with the map's (and then remembers them as they are now): true when the whole map is to
    /// be drawn again (the sun's square moved, casters came or went, or most of it changed); otherwise
    /// <see cref="shadowParts"/> holds the parts to draw again, none while nothing moved. A caster that moved by
    /// less than <see cref="ShadowStill"/> has not moved for the map: the waiting balls ease onto their places on
    /// the tray for ever and never quite stop, and the map would be drawn again every frame.
    /// </summary>
    bool ShadowChanges(Vector3 centre, in Matrix4x4 sunView)
    {
        shadowParts.Clear();
        bool whole = centre != shadowCentre;
        int n = 0;
        foreach (var item in opaque)
        {
            if (!item.Renderer.CastShadow) continue;
            if (!whole && (n >= shadowCasterCount || !ReferenceEquals(shadowCasters[n].Renderer, item.Renderer))) whole = true;
            else if (!whole && !Still(shadowCasters[n].Model, item.Model))
            {
                // Where it was and where it is now.
                var now = TexelsOf(item.Renderer, item.Model, sunView);
                AddShadowPart(shadowCasters[n].Texels.Union(now));
                shadowCasters[n] = (item.Renderer, item.Model, now);
            }
            n++;
        }
        whole |= n != shadowCasterCount;
        if (!whole)
        {
            long area = 0;
            foreach (var p in shadowParts) area += p.Area;
            whole = area > (long)ShadowSize * ShadowSize / 2;
        }
        if (!whole) return false;
        n = 0;
        foreach (var item in opaque)
        {
            if (!item.Renderer.CastShadow) continue;
            if (n == shadowCasters.Length) Array.Resize(ref shadowCasters, n * 2);
            shadowCasters[n++] = (item.Renderer, item.Model, TexelsOf(item.Renderer, item.Model, sunView));
        }
        shadowCasterCount = n;
        shadowCentre = centre;
        shadowParts.Clear();
        return true;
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
        var mesh = ShadowMeshOf(r);
        if (!meshBounds.TryGetValue(mesh.VaoId, out var box)) meshBounds[mesh.VaoId] = box = Raylib.GetMeshBoundingBox(mesh);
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
    /// The lit pass of everything opaque, nearest first (so the depth test spares hidden pixels), inside 3D mode.
    /// </summary>
    public void DrawOpaque(in ViewCamera view)
    {
        lit.SetFrame(ToSun, light?.Sun ?? SunColor, light?.SkyFill ?? SkyAmbient, light?.GroundFill ?? GroundAmbient, LampPosition,
            light?.Lamp ?? LampColor, view.Camera.Position, lightViewProjection);
        lit.BindShadowMap(shadow.Target.Depth.Id);
        foreach (var item in opaque) DrawItemNow(item);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The see-through things, farthest first, after the opaque scene and the backdrop.</summary>
    public void DrawClear()
    {
        Rlgl.DisableDepthMask();
        foreach (var item in clear) DrawItemNow(item);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void DrawItemNow(in DrawItem item)
    {
        var r = item.Renderer;
        var material = r.Model switch { GameModels.SkullCan => skull, GameModels.BombCan => stripes, _ => plain };
        var c = r.Material.Color;
        bool pattern = false;
        float repeats = 0;
        if (r.Model is not (GameModels.SkullCan or GameModels.BombCan) && r.Material.Pattern is { } name && SurfaceOf(name) is { } surface)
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
        SurfaceTexture? made = null;
        // Painting the labels and the wall holds up a stage's first frame for a good part of a second: the
        // pictures come from the cache of earlier runs.
        if (SurfacePainter.Describe(name) is { } kind)
        {
            var pixels = sprites.Cache.Get("surface/" + name, n => SurfacePainter.Pixels(n[8..])!);
            made = Upload(pixels, kind.Placement, kind.TileSize);
        }
        else if (areaSurfaces.Paint(name) is { } painted) made = Upload(painted.Pixels, painted.Placement, painted.TileSize);
        surfaces[name] = made;
        return made;
    }

    static SurfaceTexture Upload(Pixmap pixels, SurfacePainter.Placement placement, float tileSize)
    {
        // A decal is a can's label.
        var texture = SpriteTextures.Upload(pixels, mipmaps: true, placement == SurfacePainter.Placement.Decal ? SpriteTextures.CanDecalLevelsUnshown : 0);
        Raylib.SetTextureWrap(texture, placement == SurfacePainter.Placement.Tiled ? TextureWrap.Repeat : TextureWrap.Clamp);
        // Surfaces take their pattern from the nearest mipmap level: blending two levels costs a software
        // renderer a tenth of the frame, and a pattern seen across the room shows no seam for it.
        GlDirect.MipmapNearest(texture.Id);
        return new SurfaceTexture(texture, placement, tileSize);
    }

    /// <summary>The game's model of that name, else the primitive solid.</summary>
    Mesh MeshOf(MeshRenderer r) => r.Model is { } name && models.TryGetValue(name, out var model) ? model : meshes[r.Shape];

    /// <summary>The plain solid that casts the shadow of a renderer's mesh (a can casts as a cylinder).</summary>
    Mesh ShadowMeshOf(MeshRenderer r) => r.Model switch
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
