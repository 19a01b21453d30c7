using System.Numerics;

namespace Tumblestack.Platform.Rendering;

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
