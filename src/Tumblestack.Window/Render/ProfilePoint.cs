namespace Tumblestack.Window.Render;

/// <summary>
/// A point of a lathe profile: radius and height, the paint of the segment that ends here, and the decal
/// row v (negative: no decal). <see cref="Crease"/> keeps a hard edge instead of a smooth normal.
/// </summary>
internal readonly record struct ProfilePoint(float Radius, float Y, Paint Paint, float V = -1f, bool Crease = false, byte R = 255, byte G = 255, byte B = 255);
