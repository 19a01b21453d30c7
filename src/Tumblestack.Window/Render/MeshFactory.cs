using System.Numerics;
using Raylib_cs;

namespace Tumblestack.Window.Render;

/// <summary>
/// The procedural models the scene is drawn with, all of unit size (a renderer's Size scales them):
/// boxes, cylinders, spheres, planes, capsules, the cans with rims and a label band, the bomb can with
/// its fuse, and the aim ring. Built once in the window's right-handed frame.
/// </summary>
internal static class MeshFactory
{
    const int Round = 32;

    /// <summary>
    /// Segments around a can. A can stands some 40 to 60 pixels wide on the screen: at 16 sides its outline is
    /// within half a pixel of a circle (side by side with 24 sides the cans look the same), and a software
    /// renderer pays for every triangle: its vertices are lit and set up on the drawing thread, and each one,
    /// however small, is shaded in blocks of 4 × 4 pixels.
    /// </summary>
    const int CanRound = 16;

    /// <summary>Segments around the plain stand-ins the shadow map is drawn with: a shadow is some 20 texels across.</summary>
    const int ShadowRound = 12;

    /// <summary>The label band's height range on a can of height 1 centred on 0.</summary>
    public const float BandBottom = -0.24f, BandTop = 0.24f;

    /// <summary>A unit cube; each face a grid, so the light (worked out per vertex) falls off smoothly across big boxes.</summary>
    public static Mesh Box() => Box(6);

    /// <summary>A unit cube of <paramref name="n"/> × <paramref name="n"/> quads a face (1: twelve triangles, enough for a shadow).</summary>
    public static Mesh Box(int n)
    {
        var b = new MeshBuilder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            // Two axes across the face, chosen so (u × v) = normal keeps the winding counter-clockwise.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, normal);
            var v = Vector3.Cross(normal, u);
            var c = normal * 0.5f;
            int first = b.VertexCount;
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    float fu = i / (float)n, fv = j / (float)n;
                    b.Vertex(c + u * (fu - 0.5f) + v * (fv - 0.5f), normal, new(fu, 1 - fv), Paint.Body);
                }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    int a = first + j * (n + 1) + i;
                    b.Quad(a, a + 1, a + n + 2, a + n + 1);
                }
        }
        return b.Upload();
    }

    /// <summary>A square in the x-z plane facing up, split into a grid so lighting stays smooth.</summary>
    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        const int n = 8;
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                b.Vertex(new(x / (float)n - 0.5f, 0, 0.5f - z / (float)n), Vector3.UnitY, new(x / (float)n, z / (float)n), Paint.Body);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * (n + 1) + x;
                b.Quad(i, i + 1, i + n + 2, i + n + 1);
            }
        return b.Upload();
    }

    public static Mesh Cylinder() => Cylinder(Round);

    /// <summary>A unit cylinder of <paramref name="sides"/> sides.</summary>
    static Mesh Cylinder(int sides) => Lathe(sides,
    [
        new(0, -0.5f, Paint.Body), new(0.5f, -0.5f, Paint.Body),
        new(0.5f, 0.5f, Paint.Body), new(0, 0.5f, Paint.Body),
    ]);

    public static Mesh Sphere() => Sphere(24, 16);

    /// <summary>A unit sphere of <paramref name="sides"/> sides and <paramref name="rows"/> rows from pole to pole.</summary>
    static Mesh Sphere(int sides, int rows)
    {
        var profile = new ProfilePoint[rows + 1];
        for (int i = 0; i <= rows; i++)
        {
            float a = MathF.PI * (i / (float)rows - 0.5f);
            profile[i] = new(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, Paint.Body);
        }
        return Lathe(sides, profile);
    }

    public static Mesh Capsule()
    {
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI / 2 * (i / 8f - 1);
            profile.Add(new(MathF.Cos(a) * 0.25f, -0.25f + MathF.Sin(a) * 0.25f, Paint.Body));
        }
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI / 2 * (i / 8f);
            profile.Add(new(MathF.Cos(a) * 0.25f, 0.25f + MathF.Sin(a) * 0.25f, Paint.Body));
        }
        return Lathe(Round, profile.ToArray());
    }

    /// <summary>The profile of a drink can, bottom to top: metal base, painted body, label band, shoulder, rim, lid.</summary>
    static List<ProfilePoint> CanProfile()
    {
        const byte s = 214; // the silver of bare aluminium
        var p = new List<ProfilePoint>
        {
            new(0, -0.47f, Paint.Metal, R: s, G: s, B: s),
            new(0.40f, -0.5f, Paint.Metal, Crease: true, R: s, G: s, B: s),
            new(0.475f, -0.48f, Paint.Metal, R: s, G: s, B: s),
            new(0.5f, -0.42f, Paint.Metal, R: s, G: s, B: s),
            new(0.5f, -0.40f, Paint.Body, Crease: true),
            new(0.5f, BandBottom - 0.03f, Paint.Body),
            new(0.5f, BandBottom, Paint.Fixed, Crease: true),
        };
        // The band carries decals (a skull, warning stripes): v runs from 0.95 at its foot to 0.05 at its top
        // (straight up the side, so its two edges are all the decal needs).
        p.Add(new(0.5f, BandBottom, Paint.Accent, V: 0.95f, Crease: true));
        p.Add(new(0.5f, BandTop, Paint.Accent, V: 0.05f));
        p.Add(new(0.5f, BandTop + 0.03f, Paint.Fixed, Crease: true));
        p.Add(new(0.5f, 0.34f, Paint.Body, Crease: true));
        p.Add(new(0.49f, 0.38f, Paint.Body));
        p.Add(new(0.465f, 0.415f, Paint.Metal, Crease: true, R: s, G: s, B: s));
        p.Add(new(0.44f, 0.44f, Paint.Metal, R: s, G: s, B: s));
        // The rolled rim: a half circle of small radius around the lid's edge (two pixels tall on the screen).
        for (int i = 0; i <= 4; i++)
        {
            float a = -MathF.PI / 2 + MathF.PI * i / 4f;
            p.Add(new(0.43f + MathF.Cos(a) * 0.028f, 0.472f + MathF.Sin(a) * 0.028f, Paint.Metal, R: s, G: s, B: s));
        }
        p.Add(new(0.40f, 0.455f, Paint.Metal, Crease: true, R: 190, G: 190, B: 196));
        p.Add(new(0, 0.455f, Paint.Metal, Crease: true, R: 200, G: 200, B: 205));
        return p;
    }

    public static Mesh Can() => CanMesh(withFuse: false);

    /// <summary>A can whose band shows warning stripes (a decal) with a fuse and its spark on the lid.</summary>
    public static Mesh BombCan() => CanMesh(withFuse: true);

    static Mesh CanMesh(bool withFuse)
    {
        var b = new MeshBuilder();
        Lathe(b, CanRound, CollectionsMarshalSpan(CanProfile()));
        PullTab(b);
        if (withFuse) Fuse(b);
        return b.Upload();
    }

    static ReadOnlySpan<ProfilePoint> CollectionsMarshalSpan(List<ProfilePoint> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);

    /// <summary>The ring-pull on the lid, a flat loop slightly raised (its edge and top: it lies on the lid, so its underside never shows).</summary>
    static void PullTab(MeshBuilder b)
    {
        int first = b.VertexCount;
        var profile = new ProfilePoint[]
        {
            new(0.09f, 0f, Paint.Metal, R: 225, G: 225, B: 228),
            new(0.09f, 0.012f, Paint.Metal, Crease: true, R: 225, G: 225, B: 228), new(0.0f, 0.012f, Paint.Metal, Crease: true, R: 225, G: 225, B: 228),
        };
        Lathe(b, 12, profile);
        b.Transform(first, Matrix4x4.CreateScale(1f, 1f, 1.6f) * Matrix4x4.CreateTranslation(0, 0.456f, 0.1f));
    }

    /// <summary>A bent fuse of twisted cord rising from the lid, with a glowing spark at its end.</summary>
    static void Fuse(MeshBuilder b)
    {
        // The cord is some four pixels thick on the screen: eight sides and eight lengths keep it round and bent.
        const int around = 8, along = 8;
        const float radius = 0.035f;
        Vector3 Path(float t) => new(0.18f * t * t, 0.45f + 0.32f * t, -0.04f * t);
        int start = b.VertexCount;
        for (int i = 0; i <= along; i++)
        {
            float t = i / (float)along;
            var c = Path(t);
            var tangent = Vector3.Normalize(Path(Math.Min(1, t + 0.01f)) - Path(Math.Max(0, t - 0.01f)));
            var side = Vector3.Normalize(Vector3.Cross(tangent, Vector3.UnitZ));
            var up = Vector3.Cross(side, tangent);
            for (int j = 0; j <= around; j++)
            {
                float a = MathF.Tau * j / around;
                var n = side * MathF.Cos(a) + up * MathF.Sin(a);
                byte shade = (byte)((i + j) % 2 == 0 ? 120 : 98);
                b.Vertex(c + n * radius, n, new(0, -1), Paint.Fixed, (byte)(shade + 40), shade, (byte)(shade - 50));
            }
        }
        for (int i = 0; i < along; i++)
            for (int j = 0; j < around; j++)
            {
                int a = start + i * (around + 1) + j;
                int next = a + around + 1;
                b.Quad(a, next, next + 1, a + 1);
            }
        // The spark: a small glowing ball at the tip.
        int spark = b.VertexCount;
        var sparkProfile = new ProfilePoint[7];
        for (int i = 0; i <= 6; i++)
        {
            float a = MathF.PI * (i / 6f - 0.5f);
            sparkProfile[i] = new(MathF.Cos(a) * 0.06f, MathF.Sin(a) * 0.06f, Paint.Glow, R: 255, G: 190, B: 60);
        }
        Lathe(b, 10, sparkProfile);
        b.Transform(spark, Matrix4x4.CreateTranslation(Path(1) + new Vector3(0.02f, 0.03f, 0)));
    }

    /// <summary>The aim marker: a round tube bent into a ring in the x-y plane, with a dot at its centre.</summary>
    public static Mesh Ring()
    {
        var b = new MeshBuilder();
        const int around = 48, tube = 12;
        const float major = 0.42f, minor = 0.07f;
        for (int i = 0; i <= around; i++)
        {
            float a = MathF.Tau * i / around;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= tube; j++)
            {
                float t = MathF.Tau * j / tube;
                var n = dir * MathF.Cos(t) + Vector3.UnitZ * MathF.Sin(t);
                b.Vertex(dir * major + n * minor, n, new(i / (float)around, j / (float)tube), Paint.Body);
            }
        }
        for (int i = 0; i < around; i++)
            for (int j = 0; j < tube; j++)
            {
                int a = i * (tube + 1) + j, next = a + tube + 1;
                b.Quad(a, next, next + 1, a + 1);
            }
        int dot = b.VertexCount;
        var profile = new ProfilePoint[9];
        for (int i = 0; i <= 8; i++)
        {
            float a = MathF.PI * (i / 8f - 0.5f);
            profile[i] = new(MathF.Cos(a) * 0.08f, MathF.Sin(a) * 0.08f, Paint.Body);
        }
        Lathe(b, 16, profile);
        b.Transform(dot, Matrix4x4.CreateScale(1, 1, 0.5f));
        return b.Upload();
    }

    /// <summary>
    /// The plain solid the shadow map draws for a mesh: a can or a cylinder as a 12-sided cylinder, a sphere or a
    /// capsule of 12 sides, a box of twelve triangles. Their shadows are the same at the map's resolution.
    /// </summary>
    public static Mesh ShadowCylinder() => Cylinder(ShadowRound);

    public static Mesh ShadowSphere() => Sphere(ShadowRound, 6);

    public static Mesh ShadowCapsule()
    {
        var profile = new ProfilePoint[8];
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 2 * (i / 3f - 1);
            profile[i] = new(MathF.Cos(a) * 0.25f, -0.25f + MathF.Sin(a) * 0.25f, Paint.Body);
            float b = MathF.PI / 2 * (i / 3f);
            profile[i + 4] = new(MathF.Cos(b) * 0.25f, 0.25f + MathF.Sin(b) * 0.25f, Paint.Body);
        }
        return Lathe(ShadowRound, profile);
    }

    public static Mesh Lathe(int segments, ReadOnlySpan<ProfilePoint> profile)
    {
        var b = new MeshBuilder();
        Lathe(b, segments, profile);
        return b.Upload();
    }

    /// <summary>
    /// Turns a profile (bottom to top) around the y axis. A profile point where the paint, the decal row or the
    /// normal changes gets two rings of vertices, so paint and decal rows change sharply there; elsewhere
    /// neighbouring segments share one. Normals are smooth across points unless the profile turns sharply there
    /// or the point is a crease.
    /// </summary>
    public static void Lathe(MeshBuilder b, int segments, ReadOnlySpan<ProfilePoint> profile)
    {
        int count = profile.Length;
        Span<Vector2> segNormal = stackalloc Vector2[count];
        for (int k = 1; k < count; k++)
        {
            var d = new Vector2(profile[k].Radius - profile[k - 1].Radius, profile[k].Y - profile[k - 1].Y);
            var n = new Vector2(d.Y, -d.X);
            segNormal[k] = n.LengthSquared() > 0 ? Vector2.Normalize(n) : Vector2.UnitY;
        }
        // A ring the segment before ended with is shared when this segment starts with the same one (smooth, same paint).
        int lastRing = -1;
        Vector2 lastNormal = default;
        float lastV = 0;
        for (int k = 1; k < count; k++)
        {
            var p0 = profile[k - 1];
            var p1 = profile[k];
            bool decal = p0.V >= 0 && p1.V >= 0;
            var n0 = PointNormal(profile, segNormal, k - 1, k);
            var n1 = PointNormal(profile, segNormal, k, k);
            float v0 = decal ? p0.V : -1, v1 = decal ? p1.V : -1;
            bool share = lastRing >= 0 && lastNormal == n0 && lastV == v0 && p0.Paint == p1.Paint && p0.R == p1.R && p0.G == p1.G && p0.B == p1.B;
            // Two points at one place only change the paint there: the band between them has no area, and only
            // the ring the next band may start from is made.
            bool flat = p0.Radius == p1.Radius && p0.Y == p1.Y;
            int ring0 = share || flat ? lastRing : Ring(b, segments, p0.Radius, p0.Y, n0, v0, p1);
            int ring1 = Ring(b, segments, p1.Radius, p1.Y, n1, v1, p1);
            // A band that closes at the axis (a lid, a pole) is a fan: the other half of each quad has no area.
            if (flat) { }
            else if (p1.Radius == 0)
                for (int j = 0; j < segments; j++) b.Triangle(ring0 + j, ring0 + j + 1, ring1 + j + 1);
            else if (p0.Radius == 0)
                for (int j = 0; j < segments; j++) b.Triangle(ring0 + j, ring1 + j + 1, ring1 + j);
            else
                for (int j = 0; j < segments; j++) b.Quad(ring0 + j, ring0 + j + 1, ring1 + j + 1, ring1 + j);
            lastRing = ring1; lastNormal = n1; lastV = v1;
        }
    }

    static int Ring(MeshBuilder b, int segments, float radius, float y, Vector2 n, float v, ProfilePoint paint)
    {
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float u = j / (float)segments;
            float a = MathF.Tau * (u - 0.5f);
            float sx = MathF.Sin(a), cz = MathF.Cos(a);
            b.Vertex(new(radius * sx, y, radius * cz), new(n.X * sx, n.Y, n.X * cz), new(u, v), paint.Paint, paint.R, paint.G, paint.B);
        }
        return first;
    }

    /// <summary>The normal at profile point k as seen by segment seg (which ends or starts at k).</summary>
    static Vector2 PointNormal(ReadOnlySpan<ProfilePoint> profile, ReadOnlySpan<Vector2> segNormal, int k, int seg)
    {
        int other = seg == k ? k + 1 : k;
        if (other < 1 || other >= profile.Length || profile[k].Crease) return segNormal[seg];
        var a = segNormal[seg];
        var c = segNormal[other];
        if (Vector2.Dot(a, c) < 0.64f) return a;
        return Vector2.Normalize(a + c);
    }
}
