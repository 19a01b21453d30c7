using System.Text.Json.Nodes;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Window;

/// <summary>The assists and the pace as the window shows them: the can marks on the special cans, the frame rate kept.</summary>
[LongRunning]
public class AssistWindowTests
{
    // Long enough for the mission card to have tucked itself away (after 2.6 s), in the window at 30 frames a second too.
    const int StageFrames = 150;

    /// <summary>
    /// Stage 20 (a bomb can and two skull cans among plain ones) in the window with the can marks off and on: on, the bomb
    /// can carries a white round badge and each skull can a white diamond, where off they show only their stripes and their
    /// skull; the plain cans look the same either way.
    /// </summary>
    [WindowFact]
    public void The_can_marks_show_on_the_bomb_and_skull_cans_and_nowhere_else()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        using var off = new Png(WindowShot.Run(display, dir.File("off"), StageFrames, scene: 20, desktop: WindowShot.Sized(720, 1280)));
        using var on = new Png(WindowShot.Run(display, dir.File("on"), StageFrames, scene: 20,
            desktop: """{"volume": 0, "canMarks": true, "window": {"x": 0, "y": 0, "width": 720, "height": 1280}}"""));

        // Where the cans stand after the same frames, through the same camera.
        using var game = new TestGame(scene: 20, settle: StageFrames);
        var cam = Camera.Main!;
        var report = new List<string>();
        int special = 0, plain = 0;
        foreach (var go in game.Engine.Objects)
        {
            var can = go.GetComponent<Can>();
            var mesh = go.GetComponent<MeshRenderer>();
            if (can is null || mesh is null || !go.ActiveInHierarchy) continue;
            // The band's middle on the side facing the camera, and a box half the can wide and a third as tall round it.
            var centre = go.Transform.Position + new Vector3(0, 0, -mesh.Size.X * 0.5f);
            var a = cam.WorldToScreenPoint(centre - new Vector3(mesh.Size.X * 0.25f, mesh.Size.Y * 0.17f, 0));
            var b = cam.WorldToScreenPoint(centre + new Vector3(mesh.Size.X * 0.25f, mesh.Size.Y * 0.17f, 0));
            var box = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            static bool White(Vector3 c) => c.X > 0.85f && c.Y > 0.85f && c.Z > 0.85f;
            float area = box.Width * box.Height * on.Scale * on.Scale;
            var (whiteOff, whiteOn) = (off.Count(box, White) / area, on.Count(box, White) / area);
            float changed = Changed(off, on, box) / area;
            report.Add($"{go.Name} {mesh.Model} at {box}: white {whiteOff:0.00} -> {whiteOn:0.00}, changed {changed:0.00}");
            if (can.isBombCan || can.isSkullCan)
            {
                Assert.Equal(can.isBombCan ? GameModels.BombCan : GameModels.SkullCan, mesh.Model);
                // The badge and the diamond are white faces a good part of the box; the bomb can has none without them.
                Assert.True(whiteOn > whiteOff + 0.12f, $"{go.Name}: white {whiteOff:0.00} of the band without the marks, {whiteOn:0.00} with them");
                if (can.isBombCan) Assert.True(whiteOff < 0.05f, $"{go.Name}: white {whiteOff:0.00} without the marks");
                special++;
            }
            else
            {
                Assert.True(changed < 0.05f, $"{go.Name}: {changed:0.00} of its band changed with the marks");
                plain++;
            }
        }
        Console.WriteLine(string.Join("\n", report));
        Assert.Equal(3, special);
        Assert.True(plain >= 10, $"{plain} plain cans seen");
    }

    /// <summary>
    /// The window aims at the player's frame rate and never draws faster than it: 30, 60, the display's (a virtual display
    /// that does not say its rate counts as 60), with vsync or without; the state shows the rate aimed at and the frames a
    /// second kept. How near the cap a loaded machine comes is the benchmark's business; here only that it runs.
    /// </summary>
    [WindowTheory]
    [InlineData("30", false, 30)]
    [InlineData("60", false, 60)]
    [InlineData("\"display\"", false, 60)]
    [InlineData("30", true, 30)]
    public void The_window_paces_at_the_chosen_frame_rate(string rate, bool vsync, int expected)
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DesktopSettings.FileName),
            $$$"""{"volume": 0, "frameRate": {{{rate}}}, "vsync": {{{(vsync ? "true" : "false")}}}, "window": {"x": 0, "y": 0, "width": 360, "height": 640}}""");
        var result = GameProcess.Run(["--data-dir", data, "--frames", "150", "--state", dir.File("state.json")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, result.Stderr);
        var pace = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!["window"]!;
        Assert.Equal(expected, (int)pace["targetFps"]!);
        Assert.Equal(vsync, (bool)pace["vsync"]!);
        float kept = (float)pace["framesPerSecond"]!;
        Assert.InRange(kept, 1f, expected * 1.05f);
    }

    /// <summary>
    /// Stage 10 in the window, its sound on at full volume; another program's window (xmessage) takes the focus, and in
    /// one case the game's window takes it back. Behind, the game plays silent while "Mute in background" is on (the
    /// default) and on at its volume when it is off; back in front it plays at its volume again.
    /// </summary>
    [WindowTheory(Tool = "xdotool xmessage")]
    [InlineData(null, false, 0f)]
    [InlineData(null, true, 1f)]
    [InlineData(false, false, 1f)]
    public async Task Behind_another_window_the_game_is_silent_when_asked(bool? mute, bool comesBack, float audible)
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("data"));
        if (mute is { } on)
            File.WriteAllText(Path.Combine(dir.File("data"), DesktopSettings.FileName), $$"""{"muteInBackground": {{(on ? "true" : "false")}}}""");
        // 300 frames (10 s at the stage's 30 a second): the focus changes take a few of them.
        var stage = await WindowPlayTests.StageWindow.Open(display, dir, frames: 300);
        stage.Xdo("windowfocus", "--sync", stage.Window);
        await Task.Delay(500);

        using (stage.FocusAnotherWindow($"200x100+{stage.Left}+0"))
        {
            await Task.Delay(500);
            if (comesBack) stage.Xdo("windowfocus", "--sync", stage.Window);
            var result = await stage.Game;
            Assert.True(result.ExitCode == 0, result.Stderr);
        }
        var state = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        Assert.Equal(1f, (float)state["volume"]!);
        Assert.Equal(audible, (float)state["audibleVolume"]!);
    }

    /// <summary>The share of picture pixels in the box that differ clearly between the two pictures.</summary>
    static float Changed(Png a, Png b, Rect box)
    {
        int n = 0;
        for (int y = (int)(box.Y * a.Scale); y < (int)((box.Y + box.Height) * a.Scale); y++)
            for (int x = (int)(box.X * a.Scale); x < (int)((box.X + box.Width) * a.Scale); x++)
            {
                int py = a.Height - 1 - y;
                if (Vector3.Distance(a.At(x, py), b.At(x, py)) > 0.25f) n++;
            }
        return n;
    }
}
