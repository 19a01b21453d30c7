namespace Tumblestack.Game.Stage;

/// <summary>Swings along world y as far and as fast as its stage sets.</summary>
public sealed class ObstacleVertical : ObstacleOscillator
{
    public ObstacleVertical() : base(OscillatorAxis.Y) { }
}
