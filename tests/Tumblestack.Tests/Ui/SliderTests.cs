
/*
 * Presses, drags and releases one slider in a UiScene, checking its value after each frame and, at
 * the end, the full list of reports.
 */
namespace Tumblestack.Tests.Ui;

public class SliderTests
{
    [Fact]
    public void A_press_takes_the_value_under_the_pointer_and_a_drag_follows_it_past_either_end()
    {
        using var ui = new UiScene();
        var rt = ui.Box("volumeSlider", 100, 100, 400, 40);
        rt.GameObject.AddComponent<Image>();
        var slider = rt.GameObject.AddComponent<Slider>();
        var values = new List<float>();
        int released = 0;
        slider.OnValueChanged.AddListener(values.Add);
        slider.OnReleased.AddListener(() => released++);

        // The box spans x 100 to 500, so a press at 200 gives (200 - 100) / 400 = 0.25.
        ui.Pointer(true, 200, 120);
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Driver.Move(new Vector2(900, 300));
        ui.Frame();
        Assert.Equal(1f, slider.Value);
        ui.Driver.Move(new Vector2(-50, 120));
        ui.Frame();
        Assert.Equal(0f, slider.Value);
        // The release frame moves the value too, to (400 - 100) / 400 = 0.75, which makes the
        // fourth report.
        ui.Pointer(false, 400, 120);
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(1, released);
        Assert.Equal([0.25f, 1f, 0f, 0.75f], values.Select(v => MathF.Round(v, 3)));

        // Set by code without a report, and left alone while it may not be used.
        slider.SetValueWithoutNotify(0.5f);
        slider.Interactable = false;
        // On a usable slider this tap would give (120 - 100) / 400 = 0.05.
        ui.Tap(120, 120);
        Assert.Equal(0.5f, slider.Value);
        Assert.Equal(4, values.Count);
        Assert.Equal(1, released);
    }
}
