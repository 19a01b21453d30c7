/*
 * Checks the arithmetic that turns anchors, pivot, size and offsets into rectangles, through
 * nesting, scaling and changes of screen size. Rect is read in canvas units relative to the
 * parent's lower-left corner, GetWorldRect in screen pixels; on the default 720 × 1280 scene one
 * unit is one pixel. The tests read rectangles straight after a change, without running a frame,
 * so layout has to be up to date on each read.
 */
namespace Tumblestack.Tests.Ui;

public class RectTransformTests
{
    static void Near(Rect expected, Rect actual, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
            && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta; the pivot point is placed at
    /// the anchors plus anchoredPos. Second row: width 720 − 40 = 680 and x = 360 − 340 = 20;
    /// height 1280 − 100 = 1180 and y = 640 − 10 − 590 = 40.
    /// </summary>
    [Theory]
    //          anchorMin   anchorMax   pivot     sizeDelta    anchoredPos   expected x, y, w, h
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, 0, 0, 720, 1280)]                   // full stretch
    [InlineData(0, 0, 1, 1, .5f, .5f, -40, -100, 0, -10, 20, 40, 680, 1180)]          // stretch with insets, nudged down
    [InlineData(1, 1, 1, 1, 1, 1, 200, 80, -10, -20, 510, 1180, 200, 80)]             // upper-right corner
    [InlineData(0, 0, 0, 0, .5f, .5f, 100, 50, 60, 40, 10, 15, 100, 50)]              // lower-left corner, centre pivot
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 300, 100, 0, 0, 210, 590, 300, 100)]    // centred
    [InlineData(0, 1, 1, 1, .5f, 1, 0, 120, 0, 0, 0, 1160, 720, 120)]                 // top bar, full width
    public void Rectangles_follow_anchors_pivot_and_offsets(float minX, float minY, float maxX, float maxY, float px, float py,
        float sw, float sh, float ax, float ay, float x, float y, float w, float h)
    {
        using var ui = new UiScene();
        var rt = RectTransform.Create("probe", ui.Canvas.Transform);
        rt.SetAnchors(new(minX, minY), new(maxX, maxY));
        rt.Pivot = new(px, py);
        rt.SizeDelta = new(sw, sh);
        rt.AnchoredPosition = new(ax, ay);
        Near(new Rect(x, y, w, h), rt.Rect);
        Near(new Rect(x, y, w, h), rt.GetWorldRect());

        // The same element inside a panel is placed in the panel's rectangle, and follows the panel when it moves.
        var panel = ui.Box("panel", 100, 200, 720, 1280);
        // The panel is as large as the canvas, so the local rectangle stays the same and only the
        // world one shifts by the panel's corner.
        rt.Transform.SetParent(panel.Transform, false);
        Near(new Rect(x, y, w, h), rt.Rect);
        Near(new Rect(x + 100, y + 200, w, h), rt.GetWorldRect());
        panel.AnchoredPosition = new(130, 150);
        Near(new Rect(x + 130, y + 150, w, h), rt.GetWorldRect());
    }

    [Fact]
    public void Nested_rectangles_resize_with_their_parents()
    {
        using var ui = new UiScene();
        var panel = ui.Box("panel", 100, 200, 400, 600);
        var corner = RectTransform.Create("corner", panel.Transform);
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new(50, 50);
        var inner = RectTransform.Create("inner", corner.Transform).Stretch();
        inner.OffsetMin = new(5, 5);
        inner.OffsetMax = new(-5, -5);

        // The corner is pinned to the panel's upper right: 400 − 50 = 350 and 600 − 50 = 550, then
        // the panel's (100, 200) is added for the world position. The inner box loses 5 on each
        // side, leaving 40 × 40.
        Near(new Rect(350, 550, 50, 50), corner.Rect);
        Near(new Rect(450, 750, 50, 50), corner.GetWorldRect());
        Near(new Rect(455, 755, 40, 40), inner.GetWorldRect());

        // The panel keeps its lower-left corner while shrinking, so the pinned corner moves to 100
        // + 300 − 50 = 350 and 200 + 300 − 50 = 450, and the inner box starts 5 further in.
        panel.SizeDelta = new(300, 300);
        Near(new Rect(355, 455, 40, 40), inner.GetWorldRect());
    }

    [Fact]
    public void Offsets_read_back_what_was_set_whatever_the_pivot()
    {
        using var ui = new UiScene();
        var rt = RectTransform.Create("probe", ui.Canvas.Transform).Stretch();
        // An off-centre pivot is set first, so an offset that wrongly depended on the pivot, or a
        // second setter that disturbed the first, would show in the values read back.
        rt.Pivot = new(0.2f, 0.7f);
        rt.OffsetMin = new(20, 30);
        rt.OffsetMax = new(-40, -50);
        Near(new Rect(20, 30, 660, 1200), rt.GetWorldRect());
        Assert.Equal(new Vector2(20, 30), rt.OffsetMin);
        Assert.Equal(new Vector2(-40, -50), rt.OffsetMax);
    }

    [Fact]
    public void Local_scale_shrinks_about_the_pivot_and_carries_to_children()
    {
        using var ui = new UiScene();
        var rt = RectTransform.Create("popup", ui.Canvas.Transform);
        rt.SizeDelta = new(200, 100);
        var child = RectTransform.Create("fill", rt.Transform).Stretch();
        rt.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The centred 200 × 100 popup halves to 100 × 50 around (360, 640), hence (310, 615). The
        // child's own Rect stays unscaled, as scale only enters the world rectangle.
        Near(new Rect(310, 615, 100, 50), rt.GetWorldRect());
        Near(new Rect(310, 615, 100, 50), child.GetWorldRect());
        Near(new Rect(0, 0, 200, 100), child.Rect);
    }

    [Theory]
    // A panel fitted to the device's safe area by fractional anchors lands exactly on it, at any canvas scale.
    [InlineData(0, 0, 1080, 1920)]
    [InlineData(0, 60, 1080, 1800)]
    [InlineData(45, 90, 990, 1740)]
    public void Safe_area_anchors_put_a_panel_on_the_safe_area_of_a_1080_by_1920_screen(float sx, float sy, float sw, float sh)
    {
        using var ui = new UiScene(1080, 1920);
        // 1080 / 720 and 1920 / 1280 are both 1.5. Fractional anchors cancel that factor: an inset
        // of 45 pixels is 45 / 1080 of 720 = 30 units, which is 45 pixels again.
        Assert.Equal(1.5f, ui.Canvas.ScaleFactor, 4);
        var panel = RectTransform.Create("SafePanel", ui.Canvas.Transform).Stretch();
        panel.SetAnchors(new(sx / 1080f, sy / 1920f), new((sx + sw) / 1080f, (sy + sh) / 1920f));
        Near(new Rect(sx, sy, sw, sh), panel.GetWorldRect());

        // A 100 × 50 button in the panel's upper-right corner is 150 × 75 pixels and stays inside the safe area.
        var button = RectTransform.Create("corner", panel.Transform);
        button.SetAnchors(Vector2.One, Vector2.One);
        button.Pivot = Vector2.One;
        button.SizeDelta = new(100, 50);
        Near(new Rect(sx + sw - 150, sy + sh - 75, 150, 75), button.GetWorldRect());
    }

    [Fact]
    public void The_canvas_follows_a_screen_size_change()
    {
        using var ui = new UiScene();
        var bar = RectTransform.Create("bar", ui.Canvas.Transform).Stretch();
        bar.SetAnchors(new(0, 1), Vector2.One);
        bar.Pivot = new(0.5f, 1);
        bar.SizeDelta = new(0, 100);
        Near(new Rect(0, 1180, 720, 100), bar.GetWorldRect());
        // Doubling both screen sides doubles the scale, so the 100-unit bar becomes 200 pixels
        // high and starts at 2560 − 200 = 2360, while its Rect in canvas units does not change.
        ui.Engine.ScreenWidth = 1440;
        ui.Engine.ScreenHeight = 2560;
        Near(new Rect(0, 2360, 1440, 200), bar.GetWorldRect());
        Near(new Rect(0, 1180, 720, 100), bar.Rect);
    }
}
