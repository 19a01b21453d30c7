namespace Tumblestack.Game.Stage;

/// <summary>An inert bomb-can setting holder: its collision step does nothing.</summary>
public sealed class TestScript : Behaviour
{
    public bool isBombCan;
    public int blastForce = 10;
    public int blastRadius = 20;

    protected override void OnCollisionEnter(Collision collision) { }
}
