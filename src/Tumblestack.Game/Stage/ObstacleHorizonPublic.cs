namespace Tumblestack.Game.Stage;

/// <summary>Swings along world x, by default 5 units to either side at −0.5 rad/s.</summary>
public sealed class ObstacleHorizonPublic : ObstacleOscillator
{
    public ObstacleHorizonPublic() : base(OscillatorAxis.X)
    {
        delta = 5f;
        speed = -0.5f;
    }
}
