namespace Tumblestack.Game.Stage;

/// <summary>
/// What a throw by the keys (or a gamepad) shows on the play screen: a small mark where it aims, while the keys aim,
/// and over the ball, while Space (or A) is held, the power meter: full and gold for a flick, then draining as the hold
/// weakens the throw, by the release's own rule.
/// </summary>
public sealed class ThrowMarks : Behaviour
{
    public GameManager? gameManager;
    /// <summary>The mark of the aim, the meter (shown while a throw is held) and the meter's filled part.</summary>
    public GameObject? aimMark, meter;
    public Image? fill;
    public Color flickColor = Color.White, holdColor = Color.White, weakColor = Color.White;

    /// <summary>Screen pixels between the ball's centre and the meter's.</summary>
    public float above = 96f;

    protected override void Update()
    {
        var gm = gameManager;
        var cam = Camera.Main;
        bool aiming = gm != null && ThrowKeys.Aims(Input) && (Engine.GetService<UiSystem>()?.KeysToGame ?? true)
            && !gm.isPaused && !gm.isShowResultPop && !gm.isStageLost;
        Show(aimMark, aiming);
        if (aiming && cam != null) Place(aimMark!, gm!.Keys.AimPoint);

        bool charging = gm != null && gm.Keys.Charging && gm.ball_select != null;
        Show(meter, charging);
        if (!charging || fill == null || meter == null) return;
        float seconds = gm!.elapsedTime;
        float share = gm.ReleaseScale(seconds) / gm.ReleaseScale(0f);
        fill.FillAmount = Math.Clamp(share, 0.05f, 1f);
        fill.Color = seconds <= 0.25f ? flickColor : Color.Lerp(weakColor, holdColor, Math.Clamp((share - 0.2f) / 0.6f, 0f, 1f));
        if (cam != null)
        {
            var at = cam.WorldToScreenPoint(gm.ball_select!.Transform.Position);
            Place(meter, new Vector2(at.X, at.Y + above));
        }
    }

    static void Show(GameObject? mark, bool shown)
    {
        if (mark != null && mark.ActiveSelf != shown) mark.SetActive(shown);
    }

    /// <summary>Puts a mark's centre on a screen point (pixels, y up), in the units of what it sits in.</summary>
    static void Place(GameObject mark, Vector2 screen)
    {
        var rt = mark.GetComponent<RectTransform>();
        var parent = rt?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (rt == null || parent == null) return;
        var box = parent.GetWorldRect();
        var scale = parent.WorldScale;
        if (scale.X <= 0 || scale.Y <= 0) return;
        rt.AnchoredPosition = new Vector2((screen.X - box.X) / scale.X, (screen.Y - box.Y) / scale.Y);
    }
}
