namespace Tumblestack.Game.Stage;

/// <summary>Swings along world z as far and as fast as its stage sets.</summary>
public sealed class ObstacleZaxisPublic : ObstacleOscillator
{
    public ObstacleZaxisPublic() : base(OscillatorAxis.Z) { }
}
