namespace Tumblestack.Game.Stage;

/// <summary>Removes its object <see cref="time"/> seconds (scaled) after it started: explosion effects and the like.</summary>
public sealed class SelfDestruct : Behaviour
{
    public int time;

    protected override void Start() => Destroy(GameObject, time);
}
