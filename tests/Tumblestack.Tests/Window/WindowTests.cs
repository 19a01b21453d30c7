using Tumblestack.Game.Content.Catalogue;

namespace Tumblestack.Tests.Window;

[LongRunning]
public class WindowTests
{
    const int Frames = 60;
    static readonly string DemoScene = Game.Content.TumblestackGame.DemoSceneIndex.ToString();

    // A swipe over the stage, Space (which presses the button the keys' focus is on, the demo's only one), and a tap
    // on that button: it counts the presses in its caption.
    const string Script = """
        [
          {"frame": 5, "pointer": "down", "x": 360, "y": 700},
          {"frame": 7, "pointer": "move", "x": 370, "y": 760},
          {"frame": 9, "pointer": "up",   "x": 370, "y": 800},
          {"frame": 12, "key": "space"},
          {"frame": 20, "click": "B_Play"}
        ]
        """;

    [WindowFact]
    public void The_demo_scene_in_a_window_shows_lit_cans_and_its_interface_where_they_should_be()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        File.WriteAllText(dir.File("script.json"), Script);
        var shot = dir.File("shot.png");
        var result = GameProcess.Run(
            ["--data-dir", dir.File("data"), "--scene", DemoScene, "--script", dir.File("script.json"), "--frames", Frames.ToString(), "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display },
            TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot written");

        using var image = new Png(shot);
        // The frame as the player sees it: at the window's size, 9:16.
        Assert.InRange(image.Height - image.Width * 16f / 9f, -2f, 2f);
        Assert.True(image.DistinctColours() > 2000, "the frame is (nearly) flat: nothing was drawn");

        // Where the cans are after the same frames of the same scene, seen through the same camera.
        using var game = new TestGame(scene: Game.Content.TumblestackGame.DemoSceneIndex, script: Script);
        game.Run(Frames);
        var cam = Camera.Main!;
        int checkedCans = 0;
        foreach (var go in game.Engine.Objects)
        {
            var r = go.GetComponent<MeshRenderer>();
            if (r is null || !go.ActiveInHierarchy || r.Model is not (GameModels.Can or GameModels.BombCan or GameModels.SkullCan)) continue;
            // A point on the can's painted body, just above its label band, on the side facing the camera.
            var body = go.Transform.Position + new Vector3(0, r.Size.Y * 0.3f, -r.Size.X * 0.45f);
            var p = cam.WorldToScreenPoint(body);
            var seen = image.Average(p.X, p.Y, 2);
            var paint = new Vector3(r.Material.Color.R, r.Material.Color.G, r.Material.Color.B);
            // Lit and shaded, but still the can's own colour: nearer to it than to the wall behind or to grey.
            var behind = image.Average(p.X + r.Size.X * 180, p.Y, 2);
            Assert.True(Hue(seen, paint) < 40, $"{go.Name} at ({p.X}, {p.Y}) shows {seen}, its paint is {paint}");
            Assert.True(Vector3.Distance(seen, behind) > 0.08f, $"{go.Name} at ({p.X}, {p.Y}) does not stand out from its surroundings {behind}");
            checkedCans++;
        }
        Assert.True(checkedCans >= 3, "the demo scene has no cans to look for");

        // The interface: the button in its own colour, its caption changed by the scripted tap, and the sample labels.
        var ui = UiSystem.Current;
        var button = ui.Clickable("B_Play")!;
        var buttonRect = button.RectTransform.GetWorldRect();
        var face = image.Average(buttonRect.X + buttonRect.Width * 0.08f, buttonRect.Y + buttonRect.Height * 0.5f, 2);
        var buttonPaint = button.TargetGraphic!.Color;
        Assert.True(Hue(face, new Vector3(buttonPaint.R, buttonPaint.G, buttonPaint.B)) < 25, $"the button shows {face}");
        Assert.Equal("PLAY (2)", button.GameObject.GetComponentInChildren<Text>()!.text);
        // "PLAY" fits in the middle of the button; "PLAY (2)" reaches well into its right quarter.
        var right = buttonRect with { X = buttonRect.X + buttonRect.Width * 0.74f, Width = buttonRect.Width * 0.16f };
        // Counts are of picture pixels: a reference pixel covers Scale² of them.
        float area = image.Scale * image.Scale;
        int caption = image.Count(right, c => c.X > 0.9f && c.Y > 0.9f && c.Z > 0.9f);
        Assert.True(caption > 80 * area, $"only {caption} white pixels where the pressed caption ends: the tap did not reach the window");
        foreach (var name in new[] { "Sample_ko", "Sample_ja" })
        {
            var rect = GameObject.Find(name)!.GetComponent<RectTransform>()!.GetWorldRect();
            int ink = image.Count(rect, c => c.X > 0.85f && c.Y > 0.85f && c.Z > 0.85f);
            Assert.True(ink > 800 * area, $"the label {name} shows only {ink} white pixels");
        }
    }

    [WindowFact]
    public void Once_the_stacks_and_the_waiting_balls_settle_the_sun_s_shadow_map_is_not_drawn_again()
    {
        // Ten seconds of stage 1 untouched: the cans settle and the balls ease onto their places on the tray (for
        // ever, by ever smaller steps) within the first few; after that nothing that casts a shadow moves.
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        const int Frames = 300;
        // A script (with nothing in it) steps the game by exactly a thirtieth of a second a frame, however fast the window draws.
        File.WriteAllText(dir.File("none.json"), "[]");
        var result = GameProcess.Run(["--data-dir", dir.File("data"), "--scene", "1", "--script", dir.File("none.json"), "--frames", Frames.ToString()],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        var line = File.ReadLines(dir.File("data/logs/latest.log")).Single(l => l.Contains("shadow map drawn", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"drawn (\d+) times in (\d+) frames");
        Assert.True(m.Success, line);
        int drawn = int.Parse(m.Groups[1].Value), frames = int.Parse(m.Groups[2].Value);
        Assert.True(frames >= Frames * 9 / 10, line);
        Assert.True(drawn < frames / 2, $"{line}: the map was drawn again while nothing moved");
    }

    [WindowFact]
    public void A_frame_s_new_glyphs_reach_the_atlas_texture_in_one_upload()
    {
        // Stage 1 opening: its interface brings dozens of labels with glyphs not made yet. Each upload between
        // draws that read the texture is a stall on a software renderer: one a frame at most.
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        File.WriteAllText(dir.File("none.json"), "[]");
        var result = GameProcess.Run(["--data-dir", dir.File("data"), "--scene", "1", "--script", dir.File("none.json"), "--frames", "90"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        var line = File.ReadLines(dir.File("data/logs/latest.log")).Single(l => l.Contains("text atlas reached its texture", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"texture (\d+) times in (\d+) frames \((\d+) frames with more than one\)");
        Assert.True(m.Success, line);
        Assert.True(int.Parse(m.Groups[1].Value) > 0, $"{line}: no text drawn");
        Assert.True(m.Groups[3].Value == "0", line);
    }

    [WindowFact]
    public void A_shadow_map_drawn_again_only_where_casters_moved_is_the_map_drawn_whole()
    {
        // Stage 100's doors and mover move all the time, two throws scatter its cans: the map is drawn in parts
        // most frames, and each such map is compared with the whole map drawn from scratch, texel for texel.
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var script = dir.File("throws.json");
        File.WriteAllText(script, """
            [
              {"frame": 40, "swipe": {"from": [360, 167], "to": [360, 489], "frames": 5}},
              {"frame": 115, "swipe": {"from": [360, 167], "to": [413, 495], "frames": 5}}
            ]
            """);
        var result = GameProcess.Run(["--data-dir", dir.File("data"), "--scene", "100", "--script", script, "--frames", "240"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["TUMBLESTACK_CHECK_SHADOW_MAP"] = "1" }, TimeSpan.FromSeconds(180));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        var line = File.ReadLines(dir.File("data/logs/latest.log")).Single(l => l.Contains("shadow maps drawn in parts checked", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"(\d+) shadow maps drawn in parts checked against the map drawn whole, (\d+) differed");
        Assert.True(m.Success, line);
        Assert.True(int.Parse(m.Groups[1].Value) >= 100, $"{line}: too few maps drawn in parts to tell");
        Assert.Equal("0", m.Groups[2].Value);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":473")]
    public void Without_a_display_the_window_says_so_and_exits_with_code_2(string? display)
    {
        // No DISPLAY at all, or one naming a server that is not there (which would crash the windowing library).
        if (!OperatingSystem.IsLinux() || display is not null && File.Exists($"/tmp/.X11-unix/X{display[1..]}")) return;
        using var dir = new TempDir();
        var result = GameProcess.Run(["--data-dir", dir.Path, "--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromSeconds(60));
        Assert.Equal(2, result.ExitCode);
        Assert.Equal("no display: run with --headless or set DISPLAY", result.Stderr.Trim());
    }

    /// <summary>Hue difference in degrees (0 when either colour is too grey to have a hue).</summary>
    static float Hue(Vector3 a, Vector3 b)
    {
        static (float Hue, float Sat) Of(Vector3 c)
        {
            float max = MathF.Max(c.X, MathF.Max(c.Y, c.Z)), min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
            float d = max - min;
            if (d < 1e-4f) return (0, 0);
            float h = max == c.X ? (c.Y - c.Z) / d % 6 : max == c.Y ? (c.Z - c.X) / d + 2 : (c.X - c.Y) / d + 4;
            return ((h * 60 + 360) % 360, d / MathF.Max(max, 1e-4f));
        }
        var (ha, sa) = Of(a);
        var (hb, sb) = Of(b);
        if (sa < 0.15f || sb < 0.15f) return 0;
        float diff = MathF.Abs(ha - hb);
        return MathF.Min(diff, 360 - diff);
    }
}
