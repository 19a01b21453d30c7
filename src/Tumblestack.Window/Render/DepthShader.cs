/*
 * Compiles a shader that writes position-derived depth and a constant white, and owns it from
 * construction until Dispose unloads it.
 */
using Raylib_cs;

namespace Tumblestack.Window.Render;

/// <summary>The shadow pass: depth only, as seen from the sun.</summary>
internal sealed class DepthShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string Fragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Loading needs an open window, because raylib compiles on its graphics context.
    /// </summary>
    public Shader Shader { get; } = Raylib.LoadShaderFromMemory(Vertex, Fragment);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
