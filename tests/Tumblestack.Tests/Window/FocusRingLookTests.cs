namespace Tumblestack.Tests.Window;

/// <summary>The ring the window draws round the control the keys act on.</summary>
public class FocusRingLookTests
{
    /// <summary>
    /// Tab in the lobby: a gold ring goes round the control the headless run says has the focus, just outside its
    /// edges; the pointer moved afterwards hides it.
    /// </summary>
    [WindowFact]
    public void The_ring_goes_round_the_focused_control_and_the_pointer_hides_it()
    {
        const int frames = 40;
        const string keys = """[{"frame": 10, "click": "buttonCloseWindow"}, {"frame": 20, "key": "tab"}, {"frame": 25, "key": "tab"}""";
        const string withKeys = keys + "]";
        const string thenPointer = keys + """, {"frame": 32, "pointer": "move", "x": 360, "y": 640}, {"frame": 34, "pointer": "move", "x": 370, "y": 650}]""";

        using var game = new TestGame(script: withKeys, settings: WindowShot.NoAds);
        game.Run(frames - 1);
        var focused = game.Focused!;
        var rect = game.Object(focused).GetComponent<RectTransform>()!.GetWorldRect();

        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        int Ring(string script, string name)
        {
            using var image = new Png(WindowShot.Run(display, dir.File(name), frames, script: script, desktop: WindowShot.Sized(720, 1280)));
            static bool Gold(Vector3 c) => c.X > 0.9f && c.Y is > 0.7f and < 0.9f && c.Z < 0.4f;
            var around = new Rect(rect.X - 14, rect.Y - 14, rect.Width + 28, rect.Height + 28);
            return image.Count(around, Gold) - image.Count(rect, Gold);
        }
        int shown = Ring(withKeys, "keys"), hidden = Ring(thenPointer, "pointer");
        // The ring's gold line is 5 units wide all round the control.
        float perimeter = 2 * (rect.Width + rect.Height);
        Assert.True(shown > 2 * perimeter, $"{shown} gold pixels round {focused} ({perimeter} units round)");
        Assert.True(hidden < shown / 10, $"{hidden} gold pixels round {focused} after the pointer moved");
    }
}
