namespace Tumblestack.Game.Stage;

/// <summary>Orbits the world origin about the up axis at <see cref="turnSpeed"/> degrees per second, turning with it.</summary>
public sealed class ObstacleRotate : Behaviour
{
    public float turnSpeed;

    protected override void Update() => Transform.RotateAround(Vector3.Zero, Vector3.UnitY, turnSpeed * Time.DeltaTime);
}
