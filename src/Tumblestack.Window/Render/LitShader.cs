using System.Numerics;
using Raylib_cs;

namespace Tumblestack.Window.Render;

/// <summary>
/// Our one lighting shader: a sun (directional light) with soft shadows from a shadow map, a lamp over the
/// stage, a sky/ground ambient, and highlights that depend on the surface, lit per vertex. The vertex colour's alpha picks the paint
/// (see <see cref="Paint"/>): the material colour, the accent colour, a fixed colour, bare metal, or glow.
/// A decal texture (a skull, warning stripes) is laid over the painted colour by its alpha.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // The light is worked out per vertex (meshes are fine enough for it: boxes are gridded, round things have
    // many sides); a fragment only lays the decal over the paint, looks up the sun's shadow and mixes. On a
    // software renderer the fragment stage is where the time goes, so the vertex hands it the answer for its
    // own colour in the shade and in the sun, already turned from linear light back to screen values (the
    // square roots), as a factor on the paint and a highlight added to it: a pixel whose paint is the vertex's
    // gets exactly the lit colour, and one a decal or pattern changes keeps the highlight of its vertex.
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 viewPos;
        uniform vec3 lampPos;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 lampColor;
        uniform vec4 colDiffuse;
        uniform vec4 accent;
        uniform float gloss;
        // Patterns laid across each face in world units: x = 1 to do so, y = repeats per unit; the mesh's size.
        uniform vec2 planar;
        uniform vec3 size;
        out vec2 fragUV;
        out vec3 fragBase;
        // Screen colour = paint * mix(fragShade, fragSunlit, lit) + mix(fragShadeAdd, fragSunlitAdd, lit).
        out vec3 fragShade;
        out vec3 fragSunlit;
        out vec3 fragShadeAdd;
        out vec3 fragSunlitAdd;
        out vec3 fragShadow;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 v = normalize(viewPos - world.xyz);
            // Surfaces seen from behind (open shapes) are lit from the side we see.
            if (dot(n, v) < 0.0) n = -n;
            float code = vertexColor.a;
            vec3 base;
            float shine = gloss;
            float metal = 0.0;
            fragUV = vertexTexCoord;
            if (planar.x > 0.5)
            {
                // Across the face the normal points out of, along its longer side (grain runs along a plank).
                vec3 p = vertexPosition * size;
                vec3 a = abs(vertexNormal);
                vec2 uv = a.y > max(a.x, a.z) ? p.xz : a.z > a.x ? p.xy : p.zy;
                vec2 extent = a.y > max(a.x, a.z) ? size.xz : a.z > a.x ? size.xy : size.zy;
                fragUV = (extent.y > extent.x ? uv.yx : uv) * planar.y;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            // The corners of the frame darken by 13 % in linear light at most (the square root of that, to a
            // hair, on screen values); it varies slowly enough across the screen to be taken at the vertices.
            vec2 ndc = gl_Position.xy / max(gl_Position.w, 0.0001);
            float r2 = min(dot(ndc, ndc), 2.0);
            float vignette = 1.0 - r2 * (0.065 + 0.0021 * r2);
            vec4 light = lightVP * world;
            float ndl = max(dot(n, toLight), 0.0);
            float bias = max(0.0015 * (1.0 - ndl), 0.0004);
            fragShadow = vec3(light.xy / light.w * 0.5 + 0.5, light.z / light.w * 0.5 + 0.5 - bias);
            if (code > 0.875)
            {
                // Glow: the colour as it is, unlit.
                fragBase = vertexColor.rgb; fragShade = vec3(vignette); fragSunlit = vec3(vignette); fragShadeAdd = vec3(0.0); fragSunlitAdd = vec3(0.0);
                return;
            }
            if (code < 0.125) base = colDiffuse.rgb * vertexColor.rgb;
            else if (code < 0.375) base = accent.rgb * vertexColor.rgb;
            else if (code < 0.625) base = vertexColor.rgb;
            else { base = vertexColor.rgb; shine = 0.9; metal = 1.0; }
            fragBase = base;
            vec3 linearBase = base * base;
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 h = normalize(toLight + v);
            float power = mix(12.0, 90.0, shine);
            float glint = pow(max(dot(n, h), 0.0), power) * shine * (0.5 + 1.5 * metal);
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.18;
            vec3 toLamp = lampPos - world.xyz;
            float lampDist2 = dot(toLamp, toLamp);
            float lamp = max(dot(n, toLamp) * inversesqrt(lampDist2), 0.0) / (1.0 + 0.012 * lampDist2);
            float dull = 1.0 - 0.45 * metal;
            vec3 shade = (ambient + lampColor * lamp) * dull;
            vec3 sunlit = shade + lightColor * ndl * dull;
            vec3 glintColor = mix(vec3(1.0), linearBase, metal) * lightColor * glint;
            vec3 rimColor = skyColor * rim * (0.4 + metal);
            vec3 shadeScreen = sqrt(shade), sunlitScreen = sqrt(sunlit);
            fragShade = shadeScreen * vignette;
            fragSunlit = sunlitScreen * vignette;
            fragShadeAdd = (sqrt(linearBase * shade + rimColor) - base * shadeScreen) * vignette;
            fragSunlitAdd = (sqrt(linearBase * sunlit + glintColor + rimColor) - base * sunlitScreen) * vignette;
        }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragUV;
        in vec3 fragBase;
        in vec3 fragShade;
        in vec3 fragSunlit;
        in vec3 fragShadeAdd;
        in vec3 fragSunlitAdd;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        #ifdef HARDWARE_SHADOW
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 colDiffuse;
        // 0: the texture is a decal laid over the paint by its alpha; 1: a pattern that shades the paint where
        // it is clear and shows its own colour where it is opaque.
        uniform float tint;
        out vec4 finalColor;

        void main()
        {
            vec4 decal = texture(texture0, fragUV);
            vec3 base = mix(fragBase * mix(vec3(1.0), decal.rgb, tint), decal.rgb, decal.a);
            vec3 p = fragShadow;
        #ifdef HARDWARE_SHADOW
            // One bilinear comparison: a soft 2 x 2 answer; outside the map its border reads as lit.
            float lit = texture(shadowMap, p);
        #else
            float lit = p.z > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) lit = 1.0;
        #endif
            vec3 c = base * mix(fragShade, fragSunlit, lit) + mix(fragShadeAdd, fragSunlitAdd, lit);
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    public Shader Shader { get; }
    readonly int accentLoc, glossLoc, toLightLoc, lightColorLoc, skyLoc, groundLoc, viewLoc, lampPosLoc, lampColorLoc, lightVpLoc, shadowMapLoc, tintLoc, planarLoc, sizeLoc;

    /// <param name="hardwareShadow">The shadow map compares in hardware (see <see cref="GlDirect.MakeShadowSampler"/>).</param>
    public unsafe LitShader(bool hardwareShadow)
    {
        var fragment = hardwareShadow ? Fragment.Replace("#version 330\n", "#version 330\n#define HARDWARE_SHADOW\n") : Fragment;
        Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
        accentLoc = Raylib.GetShaderLocation(Shader, "accent");
        glossLoc = Raylib.GetShaderLocation(Shader, "gloss");
        toLightLoc = Raylib.GetShaderLocation(Shader, "toLight");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        skyLoc = Raylib.GetShaderLocation(Shader, "skyColor");
        groundLoc = Raylib.GetShaderLocation(Shader, "groundColor");
        viewLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        lampPosLoc = Raylib.GetShaderLocation(Shader, "lampPos");
        lampColorLoc = Raylib.GetShaderLocation(Shader, "lampColor");
        lightVpLoc = Raylib.GetShaderLocation(Shader, "lightVP");
        shadowMapLoc = Raylib.GetShaderLocation(Shader, "shadowMap");
        tintLoc = Raylib.GetShaderLocation(Shader, "tint");
        planarLoc = Raylib.GetShaderLocation(Shader, "planar");
        sizeLoc = Raylib.GetShaderLocation(Shader, "size");
        // raylib fills the model and normal matrices only where it knows their locations.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
    }

    /// <summary>The light and camera of this frame (colours in linear light).</summary>
    public void SetFrame(Vector3 toLight, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 lampPos, Vector3 lampColor, Vector3 viewPos, Matrix4x4 lightViewProjection)
    {
        Raylib.SetShaderValue(Shader, toLightLoc, Vector3.Normalize(toLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, skyLoc, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundLoc, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewLoc, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lampPosLoc, lampPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lampColorLoc, lampColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueMatrix(Shader, lightVpLoc, lightViewProjection);
    }

    /// <summary>Binds the shadow map's depth texture to a unit of its own, which raylib's material maps leave alone.</summary>
    public void BindShadowMap(uint depthTexture)
    {
        const int unit = 10;
        Rlgl.EnableShader(Shader.Id);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(depthTexture);
        Raylib.SetShaderValue(Shader, shadowMapLoc, unit, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>What differs per draw besides the material colour.</summary>
    /// <param name="pattern">The texture shades the paint (else it is a decal over it).</param>
    /// <param name="repeatsPerUnit">Above 0: the texture is laid across each face this many times a world unit (<paramref name="size"/> the mesh's).</param>
    public void SetSurface(Vector4 accent, float gloss, bool pattern, float repeatsPerUnit, Vector3 size)
    {
        Raylib.SetShaderValue(Shader, tintLoc, pattern ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, planarLoc, new Vector2(repeatsPerUnit > 0 ? 1 : 0, repeatsPerUnit), ShaderUniformDataType.Vec2);
        if (repeatsPerUnit > 0) Raylib.SetShaderValue(Shader, sizeLoc, size, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, accentLoc, accent, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, glossLoc, gloss, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
