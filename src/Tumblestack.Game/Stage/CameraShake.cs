namespace Tumblestack.Game.Stage;

/// <summary>Holds the main camera at its rest position, and jitters it around that point while a shake lasts.</summary>
public sealed class CameraShake : Behaviour
{
    public static readonly Vector3 RestPosition = new(0f, 1.28f, -10f);

    public float ShakeAmount;
    public float ShakeTime;
    public Vector3 initialPosition;

    // Seeded, so that a scripted run shakes the same way every time.
    readonly Random random = new(1280);

    protected override void Start() => initialPosition = RestPosition;

    protected override void Update()
    {
        if (ShakeTime > 0f)
        {
            Transform.Position = initialPosition + InsideUnitSphere() * ShakeAmount;
            ShakeTime -= Time.DeltaTime;
        }
        else
        {
            ShakeTime = 0f;
            Transform.Position = initialPosition;
        }
    }

    public void VibrateForTime(float time) => ShakeTime = time;

    Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
