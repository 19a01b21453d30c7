namespace Tumblestack.Game.Stage;

/// <summary>
/// Swings along world y around its starting position, on a sine of the game clock: the phase comes
/// from the clock, not from the scene start, and freezes while the time scale is 0.
/// </summary>
public sealed class ObstacleVertical : Behaviour
{
    public Vector3 pos;
    public float delta;
    public float speed;

    protected override void Start() => pos = Transform.Position;

    protected override void Update()
    {
        float offset = delta * MathF.Sin((float)(Time.TimeAsDouble * speed));
        Transform.Position = new Vector3(pos.X, pos.Y + offset, pos.Z);
    }
}
