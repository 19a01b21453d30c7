namespace Tumblestack.Game.Stage;

/// <summary>
/// Swings along one world axis around its starting position, <see cref="delta"/> units to either side at
/// <see cref="speed"/> radians per second, on a sine of the stage's own game clock (scaled seconds since its scene
/// was made): it starts at its placed position however long the game ran before, so a stage plays the same opened
/// from the lobby or directly, and it freezes while the time scale is 0. The subclasses fix the axis.
/// </summary>
public abstract class ObstacleOscillator : Behaviour
{
    public Vector3 pos;
    public float delta;
    public float speed;

    protected ObstacleOscillator(OscillatorAxis axis) => Axis = axis;

    public OscillatorAxis Axis { get; }

    protected override void Start() => pos = Transform.Position;

    protected override void Update()
    {
        float offset = delta * MathF.Sin((float)(Time.TimeSinceLevelLoadAsDouble * speed));
        Transform.Position = Axis switch
        {
            OscillatorAxis.X => new Vector3(pos.X + offset, pos.Y, pos.Z),
            OscillatorAxis.Y => new Vector3(pos.X, pos.Y + offset, pos.Z),
            _ => new Vector3(pos.X, pos.Y, pos.Z + offset),
        };
    }
}
