/*
 * Checks scrolling by position, drag, flick and wheel, and how a viewport cuts off the controls
 * inside it. ListView builds the shared set-up, a tall content pinned to the top of a shorter
 * view, and the tests measure movement through the content's bottom edge on screen. That edge is
 * 40 − 3800 × the normalised position, so it rises as the list scrolls towards its end. Inertia is
 * off unless a test turns it on, which keeps the expected positions exact.
 */
namespace Tumblestack.Tests.Ui;

public class ScrollRectTests
{
    // A list view at (0, 40) of 720 × 1200 whose content is 5000 high, pinned to the top: scrollable range 3800.
    sealed class ListView
    {
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public ListView(UiScene ui)
        {
            var view = ui.Box("StageScroll", 0, 40, 720, 1200);
            view.GameObject.AddComponent<Image>();
            Scroll = view.GameObject.AddComponent<ScrollRect>();
            Scroll.Horizontal = false;
            Scroll.Inertia = false;
            // The viewport fills the view, so its rectangle, (0, 40) of 720 × 1200, is also the
            // clip rectangle for what the content holds.
            var viewport = RectTransform.Create("Viewport", view.Transform).Stretch();
            Content = RectTransform.Create("Levels", viewport.Transform);
            Content.SetAnchors(new(0, 1), Vector2.One);
            Content.Pivot = new(0.5f, 1);
            Content.SizeDelta = new(0, 5000);
            Scroll.Viewport = viewport;
            Scroll.Content = Content;
        }
        public float ContentBottom => Content.GetWorldRect().Y;
    }

    /// <summary>
    /// Halfway gives 40 − 0.5 × 3800 = −1860. Values outside 0 to 1 are clamped, and the position
    /// must survive the frames run afterwards.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, -3760f)]
    [InlineData(0f, 0f, 40f)]
    [InlineData(0.5f, 0.5f, -1860f)]
    [InlineData(1.5f, 1f, -3760f)]
    [InlineData(-0.25f, 0f, 40f)]
    // The lobby's placement of stage 9: (5000 − (2 × 163.8 + 436 + 830)) / (5000 − 1200).
    [InlineData(0.8964210f, 0.8964210f, 40f - 0.8964210f * 3800f)]
    public void Normalised_position_maps_0_to_the_content_bottom_and_1_to_its_top(float set, float reads, float contentBottom)
    {
        using var ui = new UiScene();
        var list = new ListView(ui);
        Assert.Equal(1f, list.Scroll.VerticalNormalizedPosition, 4);
        list.Scroll.VerticalNormalizedPosition = set;
        Assert.Equal(reads, list.Scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(contentBottom, list.ContentBottom, 1);
        ui.Frame(2);
        Assert.Equal(reads, list.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_drag_inside_the_view_scrolls_it_and_cancels_the_press_a_tiny_one_does_not()
    {
        using var ui = new UiScene();
        var list = new ListView(ui);
        var log = new List<string>();
        // The content starts with its bottom at −3760, so a button at 4000 in the content appears
        // at 240.
        ui.Button("Level1", 100, 4000, 200, 100, list.Content, log); // on screen at (100, 240)

        ui.Pointer(true, 150, 260);
        // A move of 5 pixels is too small to be a drag: the click goes through and the content
        // stays put.
        ui.Pointer(true, 150, 265);
        ui.Pointer(false, 150, 265);
        Assert.Equal(["Level1"], log);
        Assert.Equal(-3760f, list.ContentBottom, 1);

        ui.Pointer(true, 150, 260);
        // The whole 300 pixels of the drag reach the content, from −3760 to −3460, so none is lost
        // before the drag is recognised. The position becomes (40 + 3460) / 3800, and the log
        // gains no second click.
        foreach (var y in new[] { 360f, 460f, 560f }) ui.Pointer(true, 150, y);
        ui.Pointer(false, 150, 560);
        Assert.Equal(["Level1"], log);
        Assert.Equal(-3460f, list.ContentBottom, 1);
        Assert.Equal(3500f / 3800f, list.Scroll.VerticalNormalizedPosition, 4);

        // Dragging past the end stops at the end.
        ui.Pointer(true, 150, 600);
        // Dragging down by 500 would take the content to −3960, but only 300 are left, so it stops
        // at the top.
        ui.Pointer(true, 150, 100);
        ui.Pointer(false, 150, 100);
        Assert.Equal(1f, list.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_flick_glides_on_after_release_and_stops_within_range()
    {
        using var ui = new UiScene();
        var list = new ListView(ui);
        list.Scroll.Inertia = true;
        ui.Pointer(true, 360, 300);
        ui.Pointer(true, 360, 400);
        ui.Pointer(true, 360, 500);
        ui.Pointer(false, 360, 600);
        // Taken after the release has been handled, so the movement measured below comes from the
        // glide and not from the drag.
        float atRelease = list.ContentBottom;
        ui.Frame(150);
        Assert.True(list.ContentBottom > atRelease + 50, $"no glide: {atRelease} → {list.ContentBottom}");
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
        Assert.InRange(list.Scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        using var ui = new UiScene();
        var list = new ListView(ui);
        list.Scroll.VerticalNormalizedPosition = 0.5f;
        ui.Driver.Move(new Vector2(360, 600));
        // One notch down moves the list by 60 units. Starting from the middle leaves room both
        // ways, so the unchanged position after the second notch is not just clamping.
        ui.Engine.Input.AddWheel(-1);
        ui.Frame();
        Assert.Equal(0.5f - 60f / 3800f, list.Scroll.VerticalNormalizedPosition, 4);
        ui.Driver.Move(new Vector2(360, 10)); // below the view: nothing scrolls
        ui.Engine.Input.AddWheel(3);
        ui.Frame();
        Assert.Equal(0.5f - 60f / 3800f, list.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_part_of_a_control_cut_off_by_the_viewport_does_not_take_presses()
    {
        using var ui = new UiScene();
        var list = new ListView(ui);
        var log = new List<string>();
        // Content bottom −3760 + 3750 = −10, so the lower 50 of the button's 100 units are hidden.
        // The visible part runs from 40 to 90, which is why the click point is (200, 65) and not
        // the button's centre at 40.
        var half = ui.Button("Level5", 100, 3750, 200, 100, list.Content, log); // (100, -10)…(300, 90), view starts at 40
        var gone = ui.Button("Level9", 100, 100, 200, 100, list.Content, log);  // far below the view

        ui.Tap(200, 20);
        Assert.Empty(log);
        Assert.True(UiSystem.Current.TryGetClickPoint("Level5", out var p));
        Assert.Equal(new Vector2(200, 65), p);
        ui.Tap(p);
        Assert.Equal(["Level5"], log);

        // A control scrolled wholly out of view can still be found by name, but it has no click
        // point and is left out of the draw list.
        Assert.Same(gone, UiSystem.FindClickable("Level9"));
        Assert.False(UiSystem.Current.TryGetClickPoint("Level9", out _));
        Assert.DoesNotContain(UiSystem.Current.BuildDrawList(), d => d.Graphic.GameObject.Name == "Level9");
        var drawn = Assert.Single(UiSystem.Current.BuildDrawList(), d => d.Graphic.GameObject == half.GameObject);
        Assert.True(drawn.Clipped);
        Assert.Equal(new Rect(0, 40, 720, 1200), drawn.Clip);
    }
}
