using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblestack.Platform.Physics;

/// <summary>A pair of colliders that touch (or overlap, for a trigger), ordered by creation.</summary>
internal struct ContactPair
{
    public Collider A, B;
    public bool Trigger;
    public int LastSeen;
    public int Missing;
}
