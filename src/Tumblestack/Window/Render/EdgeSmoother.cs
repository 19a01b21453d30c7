using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window.Render;

/// <summary>
/// Smooths the stair-steps on the edges of the 3D scene: render targets have no multisampling, so the
/// scene is drawn into one target and copied into the frame through a shader that finds edges by their
/// brightness and blends along them (the well-known fast approximate anti-aliasing). The interface is
/// drawn after, untouched: text stays crisp.
/// </summary>
internal sealed class EdgeSmoother : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }
        // Whole-texel reads are far cheaper than filtered ones on a software renderer.
        float lumaAt(ivec2 p) { return luma(texelFetch(texture0, p, 0).rgb); }

        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 p = ivec2(uv / texel);
            vec3 centre = texelFetch(texture0, p, 0).rgb;
            float m = luma(centre);
            float n = lumaAt(p + ivec2(0, -1));
            float s = lumaAt(p + ivec2(0, 1));
            float e = lumaAt(p + ivec2(1, 0));
            float w = lumaAt(p + ivec2(-1, 0));
            float low = min(m, min(min(n, s), min(e, w)));
            float high = max(m, max(max(n, s), max(e, w)));
            // Flat areas (nearly all of the frame) leave after five lookups.
            if (high - low < max(0.04, high * 0.15)) { finalColor = vec4(centre, 1.0); return; }
            float nw = lumaAt(p + ivec2(-1, -1));
            float ne = lumaAt(p + ivec2(1, -1));
            float sw = lumaAt(p + ivec2(-1, 1));
            float se = lumaAt(p + ivec2(1, 1));
            // The edge runs across the steepest change of brightness.
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (at(uv + dir * (1.0 / 3.0 - 0.5)) + at(uv + dir * (2.0 / 3.0 - 0.5)));
            vec3 b = a * 0.5 + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            float lb = luma(b);
            finalColor = vec4((lb < low || lb > high) ? a : b, 1.0);
        }
        """;

    readonly Shader shader;
    readonly int texelLoc;

    public unsafe EdgeSmoother()
    {
        // raylib's own vertex shader serves: only the fragment stage is ours.
        var bytes = System.Text.Encoding.UTF8.GetBytes(Fragment + "\0");
        fixed (byte* fs = bytes) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Draws <paramref name="source"/> (a render target's texture) over the current target, smoothed.</summary>
    public void Draw(Texture2D source)
    {
        Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, source.Width, source.Height), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
