namespace Tumblestack.Platform.Physics;

// The physics surface the game calls. PhysicsWorld.cs, Rigidbody.cs and the collider files implement it on Jitter2.

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
