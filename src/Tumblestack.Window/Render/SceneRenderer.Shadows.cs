using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Rendering;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Render;

/// <summary>
/// The sun's shadow map and its upkeep: the casters it holds, drawn again only where one came, went or moved, and
/// the window pixels whose shadow that changes.
/// </summary>
internal sealed partial class SceneRenderer
{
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
    bool shadowMapMade;
    Vector3 shadowCentre;
    Matrix4x4 sunView;

    /// <summary>How many times the sun's shadow map has been drawn.</summary>
    public int ShadowMapsDrawn { get; private set; }

    /// <summary>How many parts of it were drawn again where the map was drawn in parts.</summary>
    public int ShadowMapParts { get; private set; }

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
}
