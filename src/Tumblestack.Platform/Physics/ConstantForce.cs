namespace Tumblestack.Platform.Physics;

/// <summary>A force pushed on its object's rigid body in every physics step (wind, thrusters).</summary>
public sealed class ConstantForce : Component
{
    /// <summary>World-space force in newtons; rewrite it freely, the next step uses the new value.</summary>
    public Vector3 Force;

    internal bool registered;

    internal protected override void OnLiveChanged(bool live) => Register(live);

    internal protected override void OnRemoved() => Register(false);

    void Register(bool value)
    {
        if (registered == value) return;
        registered = value;
        Engine.Physics.ConstantForceChanged(this);
    }
}
