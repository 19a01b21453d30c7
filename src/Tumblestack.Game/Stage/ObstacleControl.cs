namespace Tumblestack.Game.Stage;

/// <summary>A board bouncing up and down along its own up axis, turning round below y = −2 and above y = 7.</summary>
public sealed class ObstacleControl : Behaviour
{
    public int moveSpeed;

    protected override void Update()
    {
        float y = Transform.Position.Y;
        if (y < -2f) moveSpeed = 3;
        else if (y > 7f) moveSpeed = -3;
        Transform.Translate(Vector3.UnitY * (moveSpeed * Time.DeltaTime));
    }
}
