using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Rendering;

namespace Tumblestack.Window.Render;

/// <summary>
/// The ribbons behind moving objects: each switched-on trail records the points its object passes (in
/// game time, so trails hold still while the game is paused) and is drawn as a camera-facing ribbon, soft at
/// its edges and bright along its middle, that tapers to a point and fades out towards its tail.
/// </summary>
internal sealed class TrailDrawer
{
    const int MaxPoints = 64;

    sealed class Trail
    {
        public readonly Vector3[] Points = new Vector3[MaxPoints];
        public readonly double[] Times = new double[MaxPoints];
        public int Start, Count;
        public bool Seen;

        public void Add(Vector3 p, double t)
        {
            if (Count == MaxPoints) { Start = (Start + 1) % MaxPoints; Count--; }
            int i = (Start + Count) % MaxPoints;
            Points[i] = p; Times[i] = t;
            Count++;
        }

        public Vector3 Point(int k) => Points[(Start + k) % MaxPoints];
        public double Time(int k) => Times[(Start + k) % MaxPoints];
        public void DropOldest() { Start = (Start + 1) % MaxPoints; Count--; }
    }

    readonly Dictionary<TrailRenderer, Trail> trails = new(ReferenceEqualityComparer.Instance);
    readonly List<TrailRenderer> gone = new();

    /// <summary>Records this frame's points (once per engine frame).</summary>
    public void Update(IReadOnlyList<GameObject> objects, double now)
    {
        foreach (var t in trails.Values) t.Seen = false;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not TrailRenderer r) continue;
                if (!r.Enabled) continue;
                if (!trails.TryGetValue(r, out var trail)) trails[r] = trail = new Trail();
                trail.Seen = true;
                RenderPose.Of(go.Transform, out var pos, out _);
                while (trail.Count > 0 && now - trail.Time(0) > r.Time) trail.DropOldest();
                if (r.Emitting && (trail.Count == 0 || Vector3.DistanceSquared(trail.Point(trail.Count - 1), pos) > 0.0004f))
                    trail.Add(pos, now);
            }
        }
        // A trail switched off, or whose object went away, is forgotten: switched on again it starts afresh.
        gone.Clear();
        foreach (var (r, t) in trails) if (!t.Seen) gone.Add(r);
        foreach (var r in gone) trails.Remove(r);
    }

    /// <summary>Adds every trail that <see cref="Draw"/> draws at <paramref name="now"/>, as it reads it, and where it lands in the window.</summary>
    public void Record(FrameRecord record, in ScreenProjection screen, double now)
    {
        foreach (var (r, trail) in trails)
        {
            if (trail.Count < 2) continue;
            record.Begin();
            record.Add(r.Color);
            record.Add(r.Width);
            record.Add(r.Time);
            record.Add(now);
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int k = 0; k < trail.Count; k++)
            {
                var p = WorldMirror.Point(trail.Point(k));
                record.Add(p);
                record.Add(trail.Time(k));
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
            // The ribbon is at most its width across.
            var half = new Vector3(r.Width * 0.5f);
            record.End(screen.Of(lo - half, hi + half, Matrix4x4.Identity, throughModel: false));
        }
    }

    /// <summary>Draws every trail, inside 3D mode, after the opaque scene.</summary>
    /// <param name="soft">A soft round spot: its middle row gives the ribbon its soft edges.</param>
    public void Draw(in ViewCamera view, double now, Texture2D soft)
    {
        if (trails.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(soft.Id);
        foreach (var (r, trail) in trails)
        {
            if (trail.Count < 2) continue;
            var color = r.Color;
            Vector3 prevLeft = default, prevRight = default;
            float prevAlpha = 0;
            for (int k = 0; k < trail.Count; k++)
            {
                var p = WorldMirror.Point(trail.Point(k));
                var next = WorldMirror.Point(trail.Point(Math.Min(k + 1, trail.Count - 1)));
                var prev = WorldMirror.Point(trail.Point(Math.Max(k - 1, 0)));
                var along = next - prev;
                if (along.LengthSquared() < 1e-8f) along = view.Forward;
                var side = Vector3.Cross(Vector3.Normalize(along), view.Camera.Position - p);
                side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : view.Right;
                float life = Math.Clamp(1f - (float)((now - trail.Time(k)) / Math.Max(r.Time, 1e-3f)), 0f, 1f);
                // Tapers to nothing at the tail, and fades faster than it narrows.
                float half = r.Width * 0.5f * MathF.Sqrt(life) * (k == 0 ? 0f : 1f);
                var left = p - side * half;
                var right = p + side * half;
                float alpha = color.A * life * life;
                if (k > 0)
                {
                    Vertex(prevLeft, 0, color, prevAlpha); Vertex(prevRight, 1, color, prevAlpha); Vertex(right, 1, color, alpha);
                    Vertex(prevLeft, 0, color, prevAlpha); Vertex(right, 1, color, alpha); Vertex(left, 0, color, alpha);
                }
                prevLeft = left; prevRight = right; prevAlpha = alpha;
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 p, float across, Tumblestack.Platform.Rendering.Color c, float alpha)
    {
        Rlgl.Color4f(c.R, c.G, c.B, alpha);
        Rlgl.TexCoord2f(across, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
