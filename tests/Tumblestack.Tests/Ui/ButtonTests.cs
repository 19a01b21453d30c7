/*
 * Checks how pointer input becomes button clicks: press and release, what blocks a tap, which
 * overlapping button wins, and what the rest of the game still sees. Each test builds its own
 * UiScene with buttons at known pixels, drives the pointer through it, then compares a list that
 * the click actions append to. Because the whole list is compared, a missing, repeated or
 * misordered click fails the test. Pointer calls come in pairs, a press (true) and later a release
 * (false); Tap is used where nothing in between matters.
 */
namespace Tumblestack.Tests.Ui;

public class ButtonTests
{
    [Fact]
    public void A_press_released_over_a_button_runs_its_actions_once_in_the_order_they_were_added()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var b = ui.Button("B_Start", 100, 100, 200, 80);
        b.OnClick.AddListener(() => log.Add("first"));
        b.OnClick.AddListener(() => log.Add("second"));
        b.OnClick.AddListener(() => log.Add("third"));

        ui.Pointer(true, 150, 120);
        Assert.True(b.IsPressed);
        Assert.Empty(log);
        ui.Pointer(false, 150, 120);
        Assert.Equal(["first", "second", "third"], log);
        Assert.False(b.IsPressed);
        // Further frames with the pointer up must add nothing, so a click belongs to the release
        // and is not repeated while the button stays under the pointer.
        ui.Frame(3);
        Assert.Equal(3, log.Count);
    }

    // Each case builds the same button at (100, 100, 200 × 80) and then changes one thing.
    public static TheoryData<string, bool> Cases => new()
    {
        { "plain", true },
        { "released elsewhere", false },
        { "dragged out and back before release", true },
        { "not interactable", false },
        { "in a canvas group that is not interactable", false },
        { "switched off", false },
        { "under an image that catches the pointer", false },
        { "under an image that does not catch the pointer", true },
        { "under a label", true },
        { "under a panel in a group that lets the pointer through", true },
        { "under an image of a canvas sorted above", false },
    };

    /// <summary>
    /// The setup string selects what is changed before the press and, in two cases, how the pointer
    /// travels. A new case therefore needs a matching label in a switch below; an unmatched name
    /// falls through as a plain tap on an unchanged button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Whether_a_tap_clicks(string setup, bool clicks)
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var panel = ui.Box("panel", 0, 0, 720, 1280);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var b = ui.Button("B_Go", 100, 100, 200, 80, panel, log);
        // Called after the button's panel exists, so the cover is the later sibling and lies on
        // top. It spans 50 to 450 both ways and so contains the tap at (150, 120). The box has no
        // graphic of its own in these cases: whether it blocks depends on the component added to
        // it.
        RectTransform Cover(Component? parent = null) => ui.Box("cover", 50, 50, 400, 400, parent);

        switch (setup)
        {
            case "not interactable": b.Interactable = false; break;
            case "in a canvas group that is not interactable": group.Interactable = false; break;
            case "switched off": b.GameObject.SetActive(false); break;
            case "under an image that catches the pointer": Cover().GameObject.AddComponent<Image>(); break;
            case "under an image that does not catch the pointer": Cover().GameObject.AddComponent<Image>().RaycastTarget = false; break;
            case "under a label": Cover().GameObject.AddComponent<Text>().text = "caption"; break;
            case "under a panel in a group that lets the pointer through":
                var overlay = Cover();
                overlay.GameObject.AddComponent<Image>();
                overlay.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            // The cover goes into a separate canvas with order 10, so it wins by canvas order and
            // not by its place among the siblings of the button's panel.
            case "under an image of a canvas sorted above":
                var top = new GameObject("Overlay").AddComponent<Canvas>();
                top.SortOrder = 10;
                Cover(top).GameObject.AddComponent<Image>();
                break;
        }

        ui.Pointer(true, 150, 120);
        switch (setup)
        {
            case "released elsewhere": ui.Pointer(false, 500, 900); break;
            case "dragged out and back before release":
                // Still held, the pointer leaves the button: the pressed state drops but the press
                // is remembered, so coming back restores it and the release counts.
                ui.Pointer(true, 500, 900);
                Assert.False(b.IsPressed);
                ui.Pointer(true, 160, 130);
                Assert.True(b.IsPressed);
                ui.Pointer(false, 160, 130);
                break;
            default: ui.Pointer(false, 150, 120); break;
        }
        Assert.Equal(clicks ? ["B_Go"] : [], log);
    }

    /// <summary>
    /// The first button spans (100, 100) to (300, 180) and the second (120, 110) to (320, 190), so
    /// the tap lies in both and only the stacking can decide. In the last row the second canvas,
    /// though made later, loses because −5 is below 0.
    /// </summary>
    [Theory]
    // Two buttons overlap at (150, 120). In one canvas the later sibling is on top; between canvases the sort
    // order decides, and on equal orders the canvas made later.
    [InlineData(true, 0, 0, "second")]
    [InlineData(false, 0, 0, "second")]
    [InlineData(false, 5, 0, "first")]
    [InlineData(false, 0, -5, "first")]
    public void The_topmost_of_two_overlapping_buttons_wins(bool sameCanvas, int firstOrder, int secondOrder, string winner)
    {
        using var ui = new UiScene();
        var log = new List<string>();
        ui.Canvas.SortOrder = firstOrder;
        ui.Button("first", 100, 100, 200, 80, null, log);
        var other = new GameObject("Canvas2").AddComponent<Canvas>();
        other.SortOrder = secondOrder;
        // Parenting happens after the first button was made, which makes this canvas the later
        // sibling inside the scene's canvas.
        if (sameCanvas) other.Transform.SetParent(ui.Canvas.Transform, false);
        other.RectTransform.Stretch(); // a canvas inside a canvas is placed like any rectangle
        ui.Button("second", 120, 110, 200, 80, other, log);

        ui.Tap(150, 120);
        Assert.Equal([winner], log);
    }

    [Fact]
    public void The_game_still_sees_the_pointer_that_pressed_a_button()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        ui.Button("B_Go", 100, 100, 200, 80, null, log);
        var probe = new GameObject("probe").AddComponent<PointerProbe>();
        ui.Tap(150, 120);
        Assert.Equal(["B_Go"], log);
        // A click handled by the UI must not swallow the raw input: one tap gives exactly one
        // frame with a down and one with an up.
        Assert.Equal(1, probe.Downs);
        Assert.Equal(1, probe.Ups);
    }

    sealed class PointerProbe : Behaviour
    {
        public int Downs, Ups;
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Downs++;
            if (Input.GetMouseButtonUp(0)) Ups++;
        }
    }

    [Fact]
    public void An_action_that_removes_the_button_mid_click_still_lets_the_rest_run()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var b = ui.Button("B_Close", 100, 100, 200, 80);
        // The button is destroyed before the first action has finished, yet the second action must
        // still run. The second tap then finds nothing to click, so the log stays at two entries.
        b.OnClick.AddListener(() => { EngineObject.Destroy(b.GameObject); log.Add("closed"); });
        b.OnClick.AddListener(() => log.Add("after"));
        ui.Tap(150, 120);
        ui.Tap(150, 120);
        Assert.Equal(["closed", "after"], log);
        Assert.Null(UiSystem.FindClickable("B_Close"));
    }
}
