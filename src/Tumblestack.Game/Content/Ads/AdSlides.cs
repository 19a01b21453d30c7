namespace Tumblestack.Game.Content.Ads;

/// <summary>
/// Moves a house ad's postcards along while the card is up, in real time (an ad plays while the game clock is
/// stopped): each stays <see cref="hold"/> seconds, slowly drawing closer, then the next glides in from the right
/// as it glides out to the left; the dot of the one showing is lit.
/// </summary>
public sealed class AdSlides : Behaviour
{
    public float hold = 2.4f;
    public float glide = 0.45f;
    public int first;
    public readonly List<(RectTransform Slide, CanvasGroup Group, RectTransform Picture)> slides = new();
    public readonly List<Image> dots = new();

    public static readonly Color DotOn = Color.FromHex(0xFF7A2F), DotOff = new(0.14f, 0.19f, 0.31f, 0.25f);

    float t;

    /// <summary>The postcard showing (or arriving) now.</summary>
    public int Current => slides.Count == 0 ? 0 : (first + (int)(t / (hold + glide))) % slides.Count;

    protected override void OnEnable()
    {
        t = 0;
        Place();
    }

    protected override void Update()
    {
        t += Time.UnscaledDeltaTime;
        Place();
    }

    void Place()
    {
        int n = slides.Count;
        if (n == 0) return;
        float period = hold + glide, within = t % period;
        int current = Current;
        // 0 while the postcard holds; then how far the next has come in, eased.
        float k = within < hold ? 0 : Ease((within - hold) / glide);
        float width = slides[0].Slide.Rect.Width;
        for (int i = 0; i < n; i++)
        {
            var (slide, group, picture) = slides[i];
            float x, alpha;
            if (i == current) { x = -k * width; alpha = 1 - k; }
            else if (i == (current + 1) % n && k > 0) { x = (1 - k) * width; alpha = k; }
            else { x = 0; alpha = 0; }
            // The first postcard arrives too, rather than simply being there.
            if (t < glide && i == current && i == first) { x = (1 - Ease(t / glide)) * width * 0.35f; alpha = Ease(t / glide); }
            slide.AnchoredPosition = new Vector2(x, 0);
            group.Alpha = alpha;
            float zoom = i == current ? 1 + 0.05f * Math.Min(1, within / hold) : 1;
            picture.Transform.LocalScale = new Vector3(zoom, zoom, 1);
        }
        for (int i = 0; i < dots.Count; i++) dots[i].Color = i == current ? DotOn : DotOff;
    }

    static float Ease(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }
}
