namespace Tumblestack.Game.Lobby;

/// <summary>
/// How to play's tips in their scroll view: each time the panel opens they are laid out for the player's text size (each
/// tip as much taller as the text is larger) and the special cans' tip is the one for the can marks as they are set, so a
/// change on the options shows the next time the tips are opened.
/// </summary>
public sealed class HelpSteps : Behaviour
{
    /// <summary>One tip: its band, its picture and its text, and its height at 100 %.</summary>
    public sealed record Tip(RectTransform Band, Image Picture, Text Text, float Height);

    /// <summary>The special cans' tip in its two forms: a table key, its English text and its picture.</summary>
    public sealed record Version(string Key, string Text, Sprite Picture);

    public RectTransform? content;
    public Tip[] steps = [];
    public float gap = 12;
    public float pictureSize = 126;

    /// <summary>The tip about the bomb and skull cans (an index into <see cref="steps"/>; −1: none), plain and with the marks.</summary>
    public int specialStep = -1;
    public Version? plain, marked;

    float laidScale;
    bool? laidMarks;

    protected override void OnEnable() => Layout();

    /// <summary>Lays the tips out anew when the text size or the can marks changed since they were last laid out.</summary>
    public void Layout()
    {
        var settings = DesktopSettings.Current;
        float scale = settings.TextScale;
        bool marks = settings.CanMarks;
        if (content == null || (scale == laidScale && marks == laidMarks)) return;
        laidScale = scale;
        laidMarks = marks;

        if (specialStep >= 0 && specialStep < steps.Length && (marks ? marked : plain) is { } version)
        {
            var step = steps[specialStep];
            step.Picture.Sprite = version.Picture;
            var localized = step.Text.GetComponent<LocalizedText>();
            if (localized != null) localized.key = version.Key;
            step.Text.text = Localized.Or(version.Key, version.Text);
        }

        float total = steps.Sum(s => s.Height * scale) + gap * steps.Length;
        content.SizeDelta = new Vector2(content.SizeDelta.X, total);
        float top = total;
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            float h = step.Height * scale;
            top -= h + (i == 0 ? gap / 2 : gap);
            step.Band.AnchoredPosition = new Vector2(step.Band.AnchoredPosition.X, top);
            step.Band.SizeDelta = new Vector2(step.Band.SizeDelta.X, h);
            var picture = step.Picture.RectTransform;
            picture.AnchoredPosition = new Vector2(picture.AnchoredPosition.X, (h - pictureSize) / 2);
            var text = step.Text.RectTransform;
            text.SizeDelta = new Vector2(text.SizeDelta.X, h - 16);
        }
    }
}
