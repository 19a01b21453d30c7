namespace Tumblestack.Game.Services;

/// <summary>A gentle, endless swell of an interface object (the "today" tag of the calendar), in real time.</summary>
public sealed class Pulse : Behaviour
{
    public float amount = 0.08f;
    public float period = 1.2f;
    float t;

    protected override void OnEnable() => t = 0;

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        float s = 1 + amount * MathF.Sin(t / period * MathF.Tau);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
