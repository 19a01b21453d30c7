namespace Tumblestack.Platform.Physics;

/// <summary>A pair that began touching in the last step; <see cref="Normal"/> points from A to B, <see cref="RelativeVelocity"/> is B's velocity minus A's.</summary>
internal readonly record struct ContactBegin(ulong Key, Collider A, Collider B, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
