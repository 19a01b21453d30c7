using Jitter2.Collision.Shapes;

namespace Tumblestack.Platform.Physics;

/// <summary>
/// A collision shape on an object. With a <see cref="Rigidbody"/> on the object (or an ancestor) it is part of
/// that body; without one it is a static collider that still follows its transform when code moves it.
/// Sizes are in the object's local units and scale with the transform's scale when the shape is built.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    float friction = 0.6f;
    float bounciness;
    bool enabled = true;
    bool live;

    // Physics bookkeeping (PhysicsWorld owns these).
    internal bool registered;
    internal bool queued;
    internal PhysicsBody? body;
    internal RigidBodyShape? shape;

    /// <summary>A trigger reports entries (OnTriggerEnter on both objects) and pushes nothing.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center { get => center; set { if (center == value) return; center = value; ShapeChanged(); } }

    /// <summary>Friction of the body this collider belongs to (the body's first solid collider decides). 0 = ice.</summary>
    public float Friction { get => friction; set { value = Math.Max(0f, value); if (friction == value) return; friction = value; SettingsChanged(); } }

    /// <summary>Bounciness 0..1 of the body this collider belongs to (the body's first solid collider decides).</summary>
    public float Bounciness { get => bounciness; set { value = Math.Clamp(value, 0f, 1f); if (bounciness == value) return; bounciness = value; SettingsChanged(); } }

    /// <summary>A disabled collider leaves the physics world until it is enabled again.</summary>
    public bool Enabled { get => enabled; set { if (enabled == value) return; enabled = value; Refresh(); } }

    /// <summary>The rigid body this collider moves with: the nearest live one on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb is not null && rb.registered) return rb;
            }
            return null;
        }
    }

    /// <summary>The Jitter primitive for this collider at the given (absolute) scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Jitter refuses empty shapes; a zero or negative size becomes a sliver.</summary>
    internal static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;

    internal protected override void OnLiveChanged(bool live) { this.live = live; Refresh(); }

    internal protected override void OnRemoved() { live = false; Refresh(); }

    void Refresh()
    {
        bool want = live && enabled;
        if (registered == want) return;
        registered = want;
        Engine.Physics.ColliderChanged(this);
    }

    /// <summary>Subclasses call this when a size changes: the shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (registered) Engine.Physics.ColliderChanged(this);
    }

    void SettingsChanged()
    {
        if (body is not null) body.SettingsDirty = true;
    }
}
