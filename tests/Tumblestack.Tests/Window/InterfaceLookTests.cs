using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Window;

/// <summary>What the interface looks like in the window, read from its screenshots.</summary>
[LongRunning]
public class InterfaceLookTests
{
    const string Pause = """[{"frame": 30, "click": "B_Back"}]""";
    const int PauseFrames = 54;

    /// <summary>
    /// The pause card's lower corners are arcs of the card's radius at the window's own resolution, sharp to a pixel
    /// or two: a picture of a rounded card stretched to the card would round them far wider and blur them.
    /// </summary>
    [WindowTheory]
    [InlineData(450, 800)]
    [InlineData(720, 1280)]
    public void Card_corners_are_drawn_round_and_sharp_at_the_windows_size(int width, int height)
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var shot = WindowShot.Run(display, dir.File("data"), PauseFrames, scene: 1, script: Pause, desktop: WindowShot.Sized(width, height));
        using var image = new Png(shot);
        Assert.Equal((width, height), (image.Width, image.Height));

        var card = CardRect(1, Pause, PauseFrames, "pausePanel");
        float k = image.Scale;
        float left = MathF.Round(card.X * k), bottom = MathF.Round((1280 - card.Y) * k);
        float right = MathF.Round(card.XMax * k);
        float radius = MathF.Round(30 * k), line = MathF.Max(1, MathF.Round(2.5f * k));
        foreach (var (cx, sx) in new[] { (left + radius, -1f), (right - radius, 1f) })
            foreach (float degrees in new[] { 15f, 45f, 75f })
            {
                float a = degrees * MathF.PI / 180;
                var dir2 = new Vector2(sx * MathF.Cos(a), MathF.Sin(a));
                var centre = new Vector2(cx, bottom - radius);
                var inside = centre + dir2 * (radius - line - 2.5f);
                var outside = centre + dir2 * (radius + 2.5f);
                float lin = Png.Luma(image.At((int)inside.X, (int)inside.Y)), lout = Png.Luma(image.At((int)outside.X, (int)outside.Y));
                Assert.True(lin > 0.85f, $"{width} x {height}: inside the corner at {degrees}° ({inside}) shows {lin:0.00}, not the card");
                Assert.True(lout < 0.55f, $"{width} x {height}: outside the corner at {degrees}° ({outside}) shows {lout:0.00}, not the backdrop");
            }
    }

    [WindowFact]
    public void A_locked_stage_shows_its_padlock_and_the_open_one_none()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        const int frames = 40;
        // The day's gift greets a new player first: it is put away.
        const string script = """[{"frame": 10, "click": "buttonCloseWindow"}]""";
        var shot = WindowShot.Run(display, dir.File("data"), frames, script: script, desktop: WindowShot.Sized(720, 1280));
        using var image = new Png(shot);

        using var game = new TestGame(script: script, settings: WindowShot.NoAds);
        game.Run(frames - 1);
        static bool Amber(Vector3 c) => c.X > 0.9f && c.Y is > 0.5f and < 0.88f && c.Z < 0.45f;
        int open = image.Count(game.Object("Level1").GetComponent<RectTransform>()!.GetWorldRect(), Amber);
        int locked = image.Count(game.Object("Level2").GetComponent<RectTransform>()!.GetWorldRect(), Amber);
        Assert.True(locked > 150, $"the locked stage 2 shows only {locked} padlock pixels");
        Assert.True(open < 10, $"the open stage 1 shows {open} padlock pixels");
    }

    /// <summary>
    /// A three-star clear throws confetti over the screen; with "Reduce motion" it does not. Either way the run
    /// itself is the one the headless host plays: the same stars, gold and saved record.
    /// </summary>
    [WindowFact]
    public void A_three_star_clear_rains_confetti_unless_motion_is_reduced()
    {
        using var display = VirtualDisplay.Start();
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "stages", "solutions", "stage001.stars3.json"));
        var (cleared, headless) = Clear(script);
        // Confetti starts as the third star lands, about 1.5 s after the clear, and falls for three seconds.
        int frames = cleared + 75;

        int Confetti(bool reduce)
        {
            using var dir = new TempDir();
            var stateFile = dir.File("state.json");
            var shot = WindowShot.Run(display, dir.File("data"), frames, scene: 1, script: script, desktop: WindowShot.Sized(720, 1280, reduceMotion: reduce), state: stateFile);
            var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(stateFile))!;
            foreach (var key in new[] { "record", "gameManager", "tags" })
                Assert.Equal(headless.Run(frames)[key]!.ToJsonString(), state[key]!.ToJsonString());
            using var image = new Png(shot);
            // Pink, violet and cyan scraps: colours nothing else on the result screen has.
            static bool Scrap(Vector3 c) =>
                Near(c, 255, 72, 96) || Near(c, 180, 100, 255) || Near(c, 40, 220, 220);
            return image.Count(new Rect(0, 0, 720, 1280), Scrap);
        }

        int full = Confetti(false), reduced = Confetti(true);
        Assert.True(full > 400, $"only {full} confetti pixels after a three-star clear");
        Assert.True(reduced < full / 20, $"{reduced} confetti pixels with motion reduced (against {full})");
    }

    static bool Near(Vector3 c, int r, int g, int b) =>
        MathF.Abs(c.X * 255 - r) < 22 && MathF.Abs(c.Y * 255 - g) < 22 && MathF.Abs(c.Z * 255 - b) < 22;

    /// <summary>The frame in which the script clears stage 1 (the result shows), and the headless state at any frame after.</summary>
    static (int Frame, HeadlessStates States) Clear(string script)
    {
        using var game = new TestGame(scene: 1, script: script, settings: WindowShot.NoAds);
        var gm = GameObject.Find("GameManager")!.GetComponent<GameManager>()!;
        for (int f = 0; f < 600; f++)
        {
            game.Run(1);
            if (gm.isShowResultPop) return (game.Engine.Clock.FrameCount, new HeadlessStates(script));
        }
        throw new Xunit.Sdk.XunitException("the kept script did not clear stage 1");
    }

    /// <summary>The state the headless host ends stage 1 in after so many frames of the script.</summary>
    sealed class HeadlessStates(string script)
    {
        readonly Dictionary<int, System.Text.Json.Nodes.JsonObject> states = new();

        public System.Text.Json.Nodes.JsonObject Run(int frames)
        {
            if (states.TryGetValue(frames, out var s)) return s;
            using var game = new TestGame(scene: 1, script: script, settings: WindowShot.NoAds);
            game.Run(frames);
            return states[frames] = game.State();
        }
    }

    /// <summary>Where a panel's card is after the same frames of the same run, played headless.</summary>
    static Rect CardRect(int scene, string script, int frames, string panel)
    {
        using var game = new TestGame(scene: scene, script: script, settings: WindowShot.NoAds);
        game.Run(frames - 1);
        var card = game.Object(panel).Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
        return card.GetWorldRect();
    }
}
