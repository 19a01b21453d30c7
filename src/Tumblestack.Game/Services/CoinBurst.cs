namespace Tumblestack.Game.Services;

/// <summary>
/// Coins bursting out of the prize view's picture each time it is shown: they fly out, fall back a little,
/// spin and fade within about a second (real time, so a stopped game clock does not freeze them).
/// </summary>
public sealed class CoinBurst : Behaviour
{
    public Sprite? coin;
    public int count = 16;
    public float duration = 1.1f;
    public float reach = 260;

    readonly List<(RectTransform Rect, Image Image, Vector2 Velocity, float Spin)> coins = new();
    float t = float.PositiveInfinity;

    protected override void OnEnable()
    {
        if (coins.Count == 0) Make();
        t = 0;
        Place();
    }

    void Make()
    {
        for (int i = 0; i < count; i++)
        {
            var rt = RectTransform.Create("BurstCoin" + i, Transform);
            rt.SizeDelta = new Vector2(46, 46);
            var image = rt.GameObject.AddComponent<Image>();
            image.Sprite = coin;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            // Evenly round the circle, a little uneven in speed so the burst does not look like a wheel.
            float angle = i / (float)count * MathF.Tau + 0.3f;
            float speed = reach * (0.75f + 0.5f * ((i * 7) % 5) / 4f);
            coins.Add((rt, image, new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.35f) * speed, (i % 2 == 0 ? 1 : -1) * (1.5f + i % 3)));
        }
    }

    protected override void Update()
    {
        if (t > duration) return;
        t += Time.UnscaledDeltaTime;
        Place();
    }

    void Place()
    {
        float k = Math.Clamp(t / duration, 0, 1);
        float ease = 1 - (1 - k) * (1 - k);
        foreach (var (rt, image, velocity, spin) in coins)
        {
            var at = velocity * ease - new Vector2(0, 140 * k * k);
            rt.AnchoredPosition = at;
            float size = 0.6f + 0.6f * MathF.Sin(MathF.PI * Math.Min(1, k * 1.4f));
            // A coin seen turning: its width swings while it flies.
            rt.Transform.LocalScale = new Vector3(size * MathF.Abs(MathF.Cos(spin * k * MathF.Tau)) + 0.1f, size, 1);
            image.Color = new Color(1, 1, 1, k < 0.7f ? 1 : 1 - (k - 0.7f) / 0.3f);
            rt.GameObject.SetActive(k < 1);
        }
    }
}
