using Jitter2.Dynamics;

namespace Tumblestack.Platform.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on the object (and on children without a rigid body of
/// their own) become one Jitter body whose pose is written back into the transform after every physics step.
/// Impulses, forces and velocity changes are applied at the next physics step, after the constraints of that
/// moment, so "push, then unfreeze" in one frame pushes the unfrozen body.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool isKinematic;
    bool useGravity = true;
    RigidbodyConstraints constraints;
    float drag = 0.1f;
    float angularDrag = 0.25f;
    bool continuousCollision;
    bool live;

    // Physics bookkeeping (PhysicsWorld owns these).
    internal bool registered;
    internal bool queued;
    internal PhysicsBody? body;
    internal Vector3 pendingImpulse;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingForce;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingVelocity;
    internal Vector3 pendingAngularVelocity;
    internal bool hasPendingVelocity;
    internal bool hasPendingAngularVelocity;
    internal bool hasPendingForces;

    /// <summary>Mass in kilograms (any positive value; a can is about 0.35).</summary>
    public float Mass { get => mass; set { value = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f; if (mass == value) return; mass = value; SettingsChanged(); } }

    /// <summary>A kinematic body is moved by code through its transform and pushes dynamic bodies out of its way.</summary>
    public bool IsKinematic { get => isKinematic; set { if (isKinematic == value) return; isKinematic = value; SettingsChanged(); } }

    public bool UseGravity { get => useGravity; set { if (useGravity == value) return; useGravity = value; SettingsChanged(); } }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public RigidbodyConstraints Constraints { get => constraints; set { if (constraints == value) return; constraints = value; SettingsChanged(); } }

    /// <summary>Linear damping per second (0.1 loses about 0.2 % of the speed per step).</summary>
    public float Drag { get => drag; set { value = float.IsFinite(value) ? Math.Max(0f, value) : 0f; if (drag == value) return; drag = value; SettingsChanged(); } }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get => angularDrag; set { value = float.IsFinite(value) ? Math.Max(0f, value) : 0f; if (angularDrag == value) return; angularDrag = value; SettingsChanged(); } }

    /// <summary>Sweeps the body along its motion so that a fast one cannot pass through thin colliders (costs a little).</summary>
    public bool ContinuousCollision { get => continuousCollision; set { if (continuousCollision == value) return; continuousCollision = value; SettingsChanged(); } }

    /// <summary>World-space velocity in units per second. A value set here takes effect at the next physics step.</summary>
    public Vector3 Velocity
    {
        get => hasPendingVelocity ? pendingVelocity : body?.Body.Velocity.ToNumerics() ?? Vector3.Zero;
        set { if (!JitterConvert.IsFinite(value)) return; pendingVelocity = value; hasPendingVelocity = true; }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => hasPendingAngularVelocity ? pendingAngularVelocity : body?.Body.AngularVelocity.ToNumerics() ?? Vector3.Zero;
        set { if (!JitterConvert.IsFinite(value)) return; pendingAngularVelocity = value; hasPendingAngularVelocity = true; }
    }

    /// <summary>The body is at rest and skipped by the simulation until something reaches it.</summary>
    public bool IsSleeping => body is { } b && !b.Body.IsActive;

    public void Sleep() => body?.Body.SetActivationState(false);

    /// <summary>
    /// Force and Acceleration act over the next physics step; Impulse and VelocityChange are instant pushes,
    /// applied at the next step. Kinematic bodies ignore all four.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterConvert.IsFinite(force) || force == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
        hasPendingForces = true;
    }

    /// <summary>
    /// A blast at <paramref name="position"/>: nothing beyond <paramref name="radius"/>; inside it the push is
    /// <paramref name="force"/> × (1 − distance / radius), directed from the blast centre taken
    /// <paramref name="upwardsModifier"/> units lower (which lifts the bodies) towards the body's centre.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !float.IsFinite(radius) || !float.IsFinite(upwardsModifier) || !JitterConvert.IsFinite(position)) return;
        var at = Transform.Position;
        float distance = Vector3.Distance(at, position);
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance > radius) return;
            falloff = 1f - distance / radius;
        }
        var from = position - new Vector3(0f, upwardsModifier, 0f);
        var dir = at - from;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (force * falloff), mode);
    }

    internal void ClearPendingForces()
    {
        pendingImpulse = pendingVelocityChange = pendingForce = pendingAcceleration = Vector3.Zero;
        hasPendingForces = false;
    }

    internal static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal protected override void OnLiveChanged(bool live) { this.live = live; Refresh(); }

    internal protected override void OnRemoved() { live = false; Refresh(); }

    void Refresh()
    {
        if (registered == live) return;
        registered = live;
        Engine.Physics.RigidbodyChanged(this);
    }

    void SettingsChanged()
    {
        if (body is not null) body.SettingsDirty = true;
    }
}
