namespace Tumblestack.Platform.Physics;

/// <summary>
/// Tells the behaviours of both objects of every pair that began touching in a step: trigger entries, and
/// collisions as each side sees them. A collision is a value, so delivering one allocates nothing.
/// </summary>
internal sealed class ContactDelivery
{
    readonly List<Behaviour> receivers = new(8);

    internal void Deliver(List<ContactBegin> began)
    {
        for (int i = 0; i < began.Count; i++)
        {
            var e = began[i];
            if (!e.A.registered || !e.B.registered) continue;
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B);
                if (e.A.registered && e.B.registered) SendTrigger(e.B, e.A);
            }
            else
            {
                // Each side gets the other collider, the normal pointing towards itself and its own velocity relative to the other.
                SendCollision(e.A, e.B, e.Point, -e.Normal, -e.RelativeVelocity);
                if (e.A.registered && e.B.registered) SendCollision(e.B, e.A, e.Point, e.Normal, e.RelativeVelocity);
            }
        }
        began.Clear();
    }
    void SendTrigger(Collider self, Collider other)
    {
        CollectReceivers(self);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.destroyed && b.liveNow) b.RunTriggerEnter(other);
        }
        receivers.Clear();
    }
    void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        CollectReceivers(self);
        if (receivers.Count > 0)
        {
            var collision = new Collision(other, point, normal, relativeVelocity);
            for (int i = 0; i < receivers.Count; i++)
            {
                var b = receivers[i];
                if (!b.destroyed && b.liveNow) b.RunCollisionEnter(collision);
            }
        }
        receivers.Clear();
    }
    /// <summary>The behaviours on the collider's object and, for a child collider, on its rigid body's object.</summary>
    void CollectReceivers(Collider c)
    {
        receivers.Clear();
        AddBehaviours(c.gameObject);
        var owner = c.body?.Owner;
        if (owner is not null && !ReferenceEquals(owner, c.gameObject)) AddBehaviours(owner);
    }
    void AddBehaviours(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed && b.liveNow) receivers.Add(b);
    }
}
