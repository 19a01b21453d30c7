namespace Tumblestack.Game.Stage;

/// <summary>
/// Swings along world x around its starting position, 5 units to either side at −0.5 rad/s (fixed), on a sine
/// of the game clock: the phase comes from the clock, not from the scene start, and freezes while the time scale is 0.
/// </summary>
public sealed class ObstacleHorizon : Behaviour
{
    public Vector3 pos;
    public readonly float delta = 5f;
    public readonly float speed = -0.5f;

    protected override void Start() => pos = Transform.Position;

    protected override void Update()
    {
        float offset = delta * MathF.Sin((float)(Time.TimeAsDouble * speed));
        Transform.Position = new Vector3(pos.X + offset, pos.Y, pos.Z);
    }
}
