using System.Numerics;

namespace Tumblestack.Tools;

/// <summary>A can still to be knocked off, as the solver sees it: where it is, its size, whether it is a bomb or lies on its side.</summary>
internal sealed record TargetCan(Vector3 Position, float Diameter, float Height, bool Bomb, bool Lying);
