using System.Numerics;

namespace Tumblestack.Platform.Engine;

/// <summary>A colour with float channels 0..1.</summary>
public struct Color(float r, float g, float b, float a = 1f) : IEquatable<Color>
{
    public float R = r, G = g, B = b, A = a;

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1);
    public static Color Red => new(1, 0, 0, 1);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color FromHex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}

/// <summary>A surface look that code can change (a thrown ball turns white).</summary>
public sealed class Material(Color color)
{
    public Color Color = color;
    /// <summary>0 = matt, 1 = glossy.</summary>
    public float Gloss = 0.3f;
}

/// <summary>What a mesh looks like. The window has a procedural model for each.</summary>
public enum MeshShape
{
    Box, Cylinder, Sphere, Plane, Capsule,
    /// <summary>A drink can: rims and a label band.</summary>
    Can,
    /// <summary>A can with a fuse and a warning band.</summary>
    BombCan,
    /// <summary>A can that carries a skull mark.</summary>
    SkullCan,
    /// <summary>The aim marker: a flat ring.</summary>
    Ring,
}

/// <summary>Draws a procedural mesh at its object's transform. <see cref="Size"/> is the mesh's extent in local units.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Box;
    public Vector3 Size = Vector3.One;
    public Material Material = new(Color.White);
    /// <summary>Second colour: a can's label band, a bomb's warning band.</summary>
    public Color Accent = Color.White;
    public bool Enabled = true;
    public bool CastShadow = true;
}

/// <summary>A fading ribbon behind a moving object; the window records the positions it passes.</summary>
public sealed class TrailRenderer : Component
{
    public bool Enabled;
    public bool Emitting = true;
    /// <summary>Seconds a point of the trail lives.</summary>
    public float Time = 0.35f;
    public float Width = 0.35f;
    public Color Color = new(1, 1, 1, 0.8f);
}

public enum ParticleKind { WindLeft, WindRight, Blast, Sparkle }

/// <summary>A particle effect the window simulates and draws (wind streaks, a bomb blast).</summary>
public sealed class ParticleSystem : Component
{
    public ParticleKind Kind;
    public Color Color = Color.White;
    public bool PlayOnAwake = true;
    public bool Looping = true;
    /// <summary>Seconds one burst lasts (non-looping effects).</summary>
    public float Duration = 1f;
    public float Radius = 3f;
    bool playing;
    double startedAt;

    internal protected override void OnLiveChanged(bool live)
    {
        if (live && PlayOnAwake) Play();
        if (!live) playing = false;
    }

    public void Play() { playing = true; startedAt = Engine.Current.Clock.Time; }
    public void Stop() => playing = false;

    public bool IsPlaying => playing && (Looping || Engine.Current.Clock.Time - startedAt < Duration);

    /// <summary>Scaled seconds since the effect started.</summary>
    public float Age => (float)(Engine.Current.Clock.Time - startedAt);
}
