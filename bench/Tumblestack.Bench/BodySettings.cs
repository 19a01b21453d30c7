using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumblestack.Bench;

/// <summary>What the game sets on a body besides its pose and motion: as it set them, to the bit.</summary>
internal record struct BodySettings(MotionType Motion, float Friction, float Restitution, float InverseMass, JSymmetricMatrix InverseInertia,
    bool Gravity, MotionAxes Axes, (float, float) Damping, bool Ccd);
