
namespace Tumblestack.Tests.Physics;

/// <summary>Writes down every trigger entry and collision start its object is told about.</summary>
sealed class ContactRecorder : Behaviour
{
    public readonly List<Collider> Triggers = new();
    public readonly List<Collision> Collisions = new();
    /// <summary>Runs on every trigger entry after it is recorded (a test's reaction).</summary>
    public Action<Collider>? OnTrigger;

    public int TriggersWith(string name) => Triggers.Count(c => c.Name == name);
    public int CollisionsWith(string name) => Collisions.Count(c => c.GameObject.Name == name);

    protected override void OnTriggerEnter(Collider other)
    {
        Triggers.Add(other);
        OnTrigger?.Invoke(other);
    }

    protected override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}
