namespace Tumblestack.Game.Stage;

/// <summary>A plain bomb: blasts everything within 5 units when the object named "ball" hits it. No effect, no shake, no sound.</summary>
public sealed class Canbomb : Behaviour
{
    public bool isBombCan;
    public int blastForce = 1000;
    public int blastRadius = 5;

    protected override void OnCollisionEnter(Collision collision)
    {
        // A name test: only the scene's own ball sets it off, not the balls made from the template.
        if (!isBombCan || collision.GameObject.Name != "ball") return;
        var centre = Transform.Position;
        foreach (var hit in Physics.OverlapSphere(centre, blastRadius))
        {
            Debug.Log("coArray : " + Vec(centre));
            var body = hit.GameObject.GetComponent<Rigidbody>();
            if (body != null) body.AddExplosionForce(blastForce, centre, blastRadius, 4f, ForceMode.Impulse);
        }
    }

    static string Vec(Vector3 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");
}
