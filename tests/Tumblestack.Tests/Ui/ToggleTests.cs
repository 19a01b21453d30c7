
/*
 * Checks toggles alone and in a group by tapping them in a UiScene. MakeToggle builds each one
 * with a checkmark and a listener that writes "name=state" to a shared log, so the tests can
 * compare both the state and the exact order of reports. Taps run their own frames, while changes
 * made by code are checked at once.
 */
namespace Tumblestack.Tests.Ui;

public class ToggleTests
{
    /// <summary>
    /// The toggle covers x to x + 80 and 100 to 180 upwards, so its middle is (x + 40, 140): the
    /// taps at 140 and 340 hit toggles placed at 100 and 300.
    /// </summary>
    static Toggle MakeToggle(UiScene ui, string name, float x, List<string> log)
    {
        var rt = ui.Box(name, x, 100, 80, 80);
        rt.GameObject.AddComponent<Image>();
        var t = rt.GameObject.AddComponent<Toggle>();
        var check = RectTransform.Create(name + "_check", rt.Transform).Stretch();
        t.Checkmark = check.GameObject.AddComponent<Image>();
        t.OnValueChanged.AddListener(on => log.Add($"{name}={on}"));
        return t;
    }

    [Fact]
    public void A_tap_flips_the_toggle_shows_its_checkmark_and_reports_the_new_state()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var t = MakeToggle(ui, "soundOnOff", 100, log);
        Assert.False(t.Checkmark!.GameObject.ActiveSelf);

        ui.Tap(140, 140);
        Assert.True(t.IsOn);
        Assert.True(t.Checkmark.GameObject.ActiveSelf);
        ui.Tap(140, 140);
        Assert.False(t.IsOn);
        Assert.Equal(["soundOnOff=True", "soundOnOff=False"], log);

        t.SetIsOnWithoutNotify(true);
        Assert.True(t.Checkmark.GameObject.ActiveSelf);
        t.IsOn = true; // no change, no report
        Assert.Equal(2, log.Count);

        t.Interactable = false;
        ui.Tap(140, 140);
        Assert.True(t.IsOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggles_in_a_group_are_exclusive(bool allowSwitchOff)
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var group = ui.Box("langGroup", 0, 0, 720, 300).GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var a = MakeToggle(ui, "lang0", 100, log);
        var b = MakeToggle(ui, "lang1", 300, log);
        a.Group = group;
        b.Group = group;

        ui.Tap(140, 140);
        // Turning lang1 on turns lang0 off, and the one going off reports first.
        ui.Tap(340, 140);
        Assert.Equal(["lang0=True", "lang0=False", "lang1=True"], log);
        Assert.False(a.Checkmark!.GameObject.ActiveSelf);

        // Pressing the one that is on switches it off only where the group allows it.
        ui.Tap(340, 140);
        Assert.Equal(!allowSwitchOff, b.IsOn);

        // Code may always switch one off.
        a.IsOn = true;
        // Turning a on has just switched b off, so with a off as well none is left on, even where
        // the group refuses this to a press.
        a.IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }
}
