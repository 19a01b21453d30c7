using Jitter2.Dynamics;

namespace Tumblestack.Platform.Physics;

/// <summary>
/// One Jitter body and the game object it stands for: the object of a <see cref="Rigidbody"/>, or an object
/// whose colliders have none (a static body). Its origin is the object's origin.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(GameObject owner, Rigidbody? rigidbody, RigidBody body)
    {
        Owner = owner;
        Rigidbody = rigidbody;
        Body = body;
        body.Tag = this;
    }

    public readonly GameObject Owner;
    /// <summary>Null for colliders without a rigid body.</summary>
    public readonly Rigidbody? Rigidbody;
    public readonly RigidBody Body;
    public readonly List<Collider> Colliders = new(2);
    public ConstantForce? ConstantForce;

    public bool ShapesDirty = true;
    /// <summary>One of its colliders is a trigger (the broad phase looks closer at such a body's pairs).</summary>
    public bool HoldsTrigger;
    public bool SettingsDirty = true;
    /// <summary>Removal is pending (its rigid body left).</summary>
    public bool Orphaned;
    public float AppliedMass = float.NaN;

    /// <summary>Transform version after our last write or after we noticed a move by code.</summary>
    public int SyncedVersion = int.MinValue;
    /// <summary>Has taken part in a step. Until then a move by code simply places it.</summary>
    public bool Stepped;
    /// <summary>A collider without rigid body that code has moved: from then on it is a kinematic body.</summary>
    public bool MovedStatic;
    /// <summary>Kinematic and travelling to the pose its transform was given this frame.</summary>
    public bool Following;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;

    // Poses of the last two steps, for drawing between them.
    public Vector3 PreviousPosition, CurrentPosition;
    public Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;

    /// <summary>Awake and simulated (statics never are).</summary>
    public bool IsAwake => Body.MotionType != MotionType.Static && Body.IsActive;

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        PreviousPosition = CurrentPosition = position;
        PreviousRotation = CurrentRotation = rotation;
    }

    public void RefreshConstantForce()
    {
        ConstantForce = null;
        var comps = Owner.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ConstantForce cf && cf.registered) { ConstantForce = cf; return; }
    }

    public override string ToString() => $"{Owner.Name} ({Body.MotionType})";
}
