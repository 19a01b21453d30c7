namespace Tumblestack.Game.Stage;

/// <summary>
/// Swings along world x around its starting position (by default 5 units to either side at −0.5 rad/s), on a sine
/// of the game clock: the phase comes from the clock, not from the scene start, and freezes while the time scale is 0.
/// </summary>
public sealed class ObstacleHorizonPublic : Behaviour
{
    public Vector3 pos;
    public float delta = 5f;
    public float speed = -0.5f;

    protected override void Start() => pos = Transform.Position;

    protected override void Update()
    {
        float offset = delta * MathF.Sin((float)(Time.TimeAsDouble * speed));
        Transform.Position = new Vector3(pos.X + offset, pos.Y, pos.Z);
    }
}
