namespace Tumblestack.Game.Stage;

/// <summary>Swings along world x, 5 units to either side at −0.5 rad/s; a stage gives it no settings.</summary>
public sealed class ObstacleHorizon : ObstacleOscillator
{
    public ObstacleHorizon() : base(OscillatorAxis.X)
    {
        delta = 5f;
        speed = -0.5f;
    }
}
