using System.Numerics;

namespace Tumblestack.Platform.Engine;

/// <summary>Temporary stand-in until the Jitter2 world lands.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public const float FixedStep = 0.02f;
    readonly Engine engine;
    readonly bool[,] ignore = new bool[32, 32];
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    internal void Advance(float scaledDelta) { }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) { hit = default; return false; }

    public Collider[] OverlapSphere(Vector3 center, float radius) => Array.Empty<Collider>();

    public void IgnoreLayerCollision(int a, int b, bool value) { ignore[a, b] = value; ignore[b, a] = value; }

    public bool GetIgnoreLayerCollision(int a, int b) => ignore[a, b];

    public void Dispose() { }
}

public abstract class Collider : Component
{
    public bool IsTrigger;
    public Vector3 Center;
    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>();
}

public sealed class BoxCollider : Collider { public Vector3 Size = Vector3.One; }
public sealed class SphereCollider : Collider { public float Radius = 0.5f; }
public sealed class CylinderCollider : Collider { public float Radius = 0.5f; public float Height = 1f; }
public sealed class CapsuleCollider : Collider { public float Radius = 0.5f; public float Height = 2f; }

public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool IsKinematic;
    public bool UseGravity = true;
    public RigidbodyConstraints Constraints;
    public Vector3 Velocity;
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { }
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force) { }
}

public sealed class ConstantForce : Component { public Vector3 Force; }
