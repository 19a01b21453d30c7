
/*
 * Checks what ends up in the UI's draw list: the alpha each graphic gets from the canvas groups
 * above it, the drawing order, and the tint a button's state gives it. The tests build a small
 * hierarchy in a UiScene and read BuildDrawList again after each change, since the list reflects
 * the state at the time of the call.
 */
namespace Tumblestack.Tests.Ui;

public class CanvasGroupTests
{
    /// <summary>
    /// The image's own alpha is 0.8, so two groups at 0.5 give 0.5 × 0.5 × 0.8 = 0.2, and ignoring
    /// the outer group gives 0.5 × 0.8 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.8f)]
    [InlineData(0.5f, 0.5f, false, 0.2f)]
    [InlineData(0f, 1f, false, 0f)]
    [InlineData(0.5f, 0.5f, true, 0.4f)] // the inner group ignores the outer one
    public void Group_alphas_multiply_down_into_the_graphics(float outer, float inner, bool innerIgnoresParents, float expected)
    {
        using var ui = new UiScene();
        var cover = ui.Box("cover", 0, 0, 720, 1280);
        cover.GameObject.AddComponent<CanvasGroup>().Alpha = outer;
        var panel = ui.Box("panel", 0, 0, 400, 400, cover);
        var g = panel.GameObject.AddComponent<CanvasGroup>();
        g.Alpha = inner;
        g.IgnoreParentGroups = innerIgnoresParents;
        var bar = ui.Box("progressBar", 0, 0, 100, 10, panel).GameObject.AddComponent<Image>();
        bar.Color = new Color(1, 0, 0, 0.8f);

        Assert.Equal(expected, bar.EffectiveAlpha, 4);
        // Even at alpha 0 the image keeps its entry in the list; only the alpha is scaled, the red
        // stays 1.
        var item = Assert.Single(UiSystem.Current.BuildDrawList());
        Assert.Equal(expected, item.Color.A, 4);
        Assert.Equal(1f, item.Color.R);
    }

    [Fact]
    public void Drawing_follows_canvas_order_then_the_hierarchy_and_shows_the_pressed_state()
    {
        using var ui = new UiScene();
        var loader = new GameObject("SceneLoader").AddComponent<Canvas>();
        loader.SortOrder = 100;
        // Made before the panel but drawn last because of order 100. It must not catch the
        // pointer, or the press below would not reach the button.
        ui.Box("cover", 0, 0, 720, 1280, loader).GameObject.AddComponent<Image>().RaycastTarget = false;
        var panel = ui.Box("panel", 0, 0, 720, 1280);
        panel.GameObject.AddComponent<Image>();
        var b = ui.Button("B_Option", 100, 100, 200, 80, panel);
        ui.Box("label", 0, 0, 200, 80, b).GameObject.AddComponent<Text>().text = "Options";

        string Order() => string.Join(",", UiSystem.Current.BuildDrawList().Select(d => d.Graphic.GameObject.Name));
        Assert.Equal("panel,B_Option,label,cover", Order());

        ui.Pointer(true, 150, 120);
        var drawn = UiSystem.Current.BuildDrawList().Single(d => d.Control == b);
        Assert.Equal(b.PressedColor, drawn.Color);
        // The pointer is still held here, so the disabled colour has to take precedence over the
        // pressed one.
        b.Interactable = false;
        Assert.Equal(b.DisabledColor, UiSystem.Current.BuildDrawList().Single(d => d.Control == b).Color);
    }
}
