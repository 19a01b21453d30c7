/*
 * Compiles a vertex and fragment program once, looks up its uniform locations, and then feeds it
 * values at two rates: per frame and per surface. The constructor needs a live OpenGL context and
 * fixes which shadow path is compiled in. After that, SetFrame and BindShadowMap supply the light,
 * camera and shadow depth, and SetSurface supplies the accent and gloss of what is drawn next.
 * Uniforms stay in the GL program until overwritten, so a skipped call leaves the previous values
 * in force. The material colour and decal do not pass through these methods: they arrive by
 * uniform names raylib itself recognises.
 */
using System.Numerics;
using Raylib_cs;

namespace Tumblestack.Window.Render;

/// <summary>
/// Our one lighting shader: a sun (directional light) with soft shadows from a shadow map, a lamp over the
/// stage, a sky/ground ambient, and highlights that depend on the surface. The vertex colour's alpha picks the paint
/// (see <see cref="Paint"/>): the material colour, the accent colour, a fixed colour, bare metal, or glow.
/// A decal texture (a skull, warning stripes) is laid over the painted colour by its alpha.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The attribute names, mvp, and colDiffuse and texture0 in the fragment stage are raylib's
    /// default names, which it binds at load; renaming one cuts that link. The normal is multiplied
    /// with w = 0 so that translation cannot affect it. fragLight stays undivided here, and the
    /// fragment stage divides by w.
    /// </summary>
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
        out vec3 fragPos;
        out vec3 fragView;
        out vec3 fragLamp;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            // Both vectors are affine in the position, so interpolating them is exact.
            fragView = viewPos - world.xyz;
            fragLamp = lampPos - world.xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Vertex alpha is a code read in bands, so byte rounding does no harm: 64/255 = 0.251 falls in
    /// 0.125 to 0.375 and picks the accent, while 191/255 = 0.749 picks metal. Glow returns early,
    /// skipping decal, lighting and the final square root. Other colours are squared into
    /// approximate linear light and square-rooted at the end, so 0.5 is lit as 0.25. Points outside
    /// the shadow map count as lit. The depth bias grows from 0.0004 facing the sun to 0.0015 at
    /// grazing angles, to keep surfaces from shadowing themselves.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec3 fragView;
        in vec3 fragLamp;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        #ifdef HARDWARE_SHADOW
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 accent;
        uniform float gloss;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 lampColor;
        uniform float shadowTexel;
        out vec4 finalColor;

        vec3 toLinear(vec3 c) { return c * c; }

        float sunShadow(vec3 n)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0015 * (1.0 - dot(n, toLight)), 0.0004);
            float lit = 0.0;
        #ifdef HARDWARE_SHADOW
            // Four bilinear comparisons, each already a soft 2 x 2 answer, spread over a few texels.
            vec2 o = vec2(shadowTexel);
            lit += texture(shadowMap, vec3(p.xy + vec2(-o.x, -o.y), p.z - bias));
            lit += texture(shadowMap, vec3(p.xy + vec2(o.x, -o.y), p.z - bias));
            lit += texture(shadowMap, vec3(p.xy + vec2(-o.x, o.y), p.z - bias));
            lit += texture(shadowMap, vec3(p.xy + vec2(o.x, o.y), p.z - bias));
            return lit / 4.0;
        #else
            // A 4 x 4 tap filter softens the edge of the shadow over a few texels.
            for (int x = -2; x < 2; x++)
                for (int y = -2; y < 2; y++)
                {
                    float d = texture(shadowMap, p.xy + (vec2(x, y) + 0.5) * shadowTexel * 1.5).r;
                    lit += (p.z - bias > d) ? 0.0 : 1.0;
                }
            return lit / 16.0;
        #endif
        }

        void main()
        {
            float code = fragColor.a;
            vec3 base;
            float shine = gloss;
            float metal = 0.0;
            if (code < 0.125) base = colDiffuse.rgb * fragColor.rgb;
            else if (code < 0.375) base = accent.rgb * fragColor.rgb;
            else if (code < 0.625) base = fragColor.rgb;
            else if (code < 0.875) { base = fragColor.rgb; shine = 0.9; metal = 1.0; }
            else { finalColor = vec4(fragColor.rgb, colDiffuse.a); return; }
            vec4 decal = texture(texture0, fragUV);
            base = mix(base, decal.rgb, decal.a);
            base = toLinear(base);

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(fragView);
            float ndl = max(dot(n, toLight), 0.0);
            float shadow = ndl > 0.0 ? sunShadow(n) : 0.0;
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 h = normalize(toLight + v);
            float power = mix(12.0, 90.0, shine);
            float glint = pow(max(dot(n, h), 0.0), power) * shine * (0.5 + 1.5 * metal);
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * 0.18;
            vec3 diffuse = base * (1.0 - 0.45 * metal);
            float lampDist2 = dot(fragLamp, fragLamp);
            float lamp = max(dot(n, fragLamp) * inversesqrt(lampDist2), 0.0) / (1.0 + 0.012 * lampDist2);
            vec3 c = diffuse * (ambient + lightColor * ndl * shadow + lampColor * lamp)
                   + mix(vec3(1.0), base, metal) * lightColor * glint * shadow
                   + skyColor * rim * (0.4 + metal);
            finalColor = vec4(sqrt(c), colDiffuse.a);
        }
        """;

    /// <summary>
    /// A struct handed out by value: copies refer to the same GL program, so they are all invalid
    /// once this object is disposed.
    /// </summary>
    public Shader Shader { get; }
    readonly int accentLoc, glossLoc, toLightLoc, lightColorLoc, skyLoc, groundLoc, viewLoc, lampPosLoc, lampColorLoc, lightVpLoc, shadowMapLoc, texelLoc;

    /// <param name="hardwareShadow">The shadow map compares in hardware (see <see cref="GlDirect.MakeShadowSampler"/>).</param>
    public unsafe LitShader(bool hardwareShadow)
    {
        // GLSL wants the version directive first, so the define goes right after it. The match is
        // on exact text: if the version line in Fragment changes, this must change too, or the
        // define is silently left out and the depth texture is read through the wrong sampler
        // type.
        var fragment = hardwareShadow ? Fragment.Replace("#version 330\n", "#version 330\n#define HARDWARE_SHADOW\n") : Fragment;
        Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
        // The string must equal the uniform's name in the shader text. An unknown name gives
        // location -1, which OpenGL ignores on upload, so a misspelling shows up as a value that
        // never arrives, not as an error.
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
        texelLoc = Raylib.GetShaderLocation(Shader, "shadowTexel");
        // raylib fills the model and normal matrices only where it knows their locations.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        // Locs is a pointer, so this write reaches the shared location table even though the
        // property returns a copy of the struct.
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
    }

    /// <summary>The light and camera of this frame (colours in linear light).</summary>
    public void SetFrame(Vector3 toLight, Vector3 lightColor, Vector3 sky, Vector3 ground, Vector3 lampPos, Vector3 lampColor, Vector3 viewPos, Matrix4x4 lightViewProjection, int shadowSize)
    {
        // The shader uses toLight in dot products without normalising it, so it must have unit
        // length. A zero vector would become NaN here.
        Raylib.SetShaderValue(Shader, toLightLoc, Vector3.Normalize(toLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        // Sky and ground are blended by the normal's height: straight up takes all sky, straight
        // down all ground, and a vertical wall half of each.
        Raylib.SetShaderValue(Shader, skyLoc, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, groundLoc, ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewLoc, viewPos, ShaderUniformDataType.Vec3);
        // World space, like viewPos. Lamp light fades as 1 / (1 + 0.012 d²), so at distance 10
        // about 45 % is left.
        Raylib.SetShaderValue(Shader, lampPosLoc, lampPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lampColorLoc, lampColor, ShaderUniformDataType.Vec3);
        // Must be the matrix the shadow map was rendered with, or the lookups land on the wrong
        // texels.
        Raylib.SetShaderValueMatrix(Shader, lightVpLoc, lightViewProjection);
        // The width of one shadow texel in texture coordinates, such as 1/2048; it sets the
        // spacing of the filter taps.
        Raylib.SetShaderValue(Shader, texelLoc, 1f / shadowSize, ShaderUniformDataType.Float);
    }

    /// <summary>Binds the shadow map's depth texture to a unit of its own, which raylib's material maps leave alone.</summary>
    public void BindShadowMap(uint depthTexture)
    {
        const int unit = 10;
        Rlgl.EnableShader(Shader.Id);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(depthTexture);
        // The sampler takes the unit's number, not the texture's id.
        Raylib.SetShaderValue(Shader, shadowMapLoc, unit, ShaderUniformDataType.Int);
        // Later texture binds go to the active unit, so without this step they would replace the
        // shadow map.
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>What differs per draw besides the material colour.</summary>
    public void SetSurface(Vector4 accent, float gloss)
    {
        Raylib.SetShaderValue(Shader, accentLoc, accent, ShaderUniformDataType.Vec4);
        // Gloss sets both the strength and tightness of the highlight: 0 gives none, and 0.5 gives
        // an exponent of 51. Bare metal ignores it and uses 0.9.
        Raylib.SetShaderValue(Shader, glossLoc, gloss, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Needs the GL context still alive. The shadow texture is only bound here, so releasing it is
    /// left to the caller.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
