namespace Tumblestack.Window.Render;

/// <summary>Which colour a vertex takes: the vertex colour alpha tells the lit shader (see <see cref="LitShader"/>).</summary>
internal enum Paint : byte
{
    /// <summary>The material's colour (code can change it: a thrown ball turns white), times the vertex colour.</summary>
    Body = 0,
    /// <summary>The renderer's accent colour: a can's label band.</summary>
    Accent = 64,
    /// <summary>The vertex colour as it is, matt (a fuse, a pinstripe).</summary>
    Fixed = 128,
    /// <summary>The vertex colour as bare metal: bright highlights (rims, lids).</summary>
    Metal = 192,
    /// <summary>The vertex colour, unlit: it glows (a fuse's spark).</summary>
    Glow = 255,
}
