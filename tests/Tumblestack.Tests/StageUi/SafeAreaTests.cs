/*
 * Checks that SafeArea anchors its panel inside the screen area left by the top and bottom insets,
 * on a bare engine and then in the real lobby. Game writes the insets to a settings file and
 * starts an engine on it, Panel builds a stretched panel on a canvas, and a frame must run before
 * the anchors are read.
 */
using Tumblestack.Game.StageUi;

namespace Tumblestack.Tests.StageUi;

public class SafeAreaTests
{
    /// <summary>
    /// The caller disposes both results, engine before folder: the nested usings in the tests
    /// unwind in that order.
    /// </summary>
    static (Platform.Core.Engine Engine, TempDir Dir) Game(int width, int height, float top, float bottom)
    {
        var dir = new TempDir();
        var settings = dir.File("settings.json");
        File.WriteAllText(settings, $$"""{"safeAreaInsetTop": {{top}}, "safeAreaInsetBottom": {{bottom}}}""");
        var engine = new Platform.Core.Engine(new EngineOptions
        {
            DataDir = dir.Path,
            LogToStderr = false,
            ScreenWidth = width,
            ScreenHeight = height,
            SettingsFile = settings,
        });
        DesktopSafeArea.Install(engine);
        return (engine, dir);
    }

    static SafeArea Panel()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rt = RectTransform.Create("Panel", canvas.Transform).Stretch();
        return rt.GameObject.AddComponent<SafeArea>();
    }

    /// <summary>
    /// Anchors count from the bottom of the screen, so the bottom inset sets minY and the top inset
    /// maxY: a top of 120 on 1920 gives 1800 / 1920 = 30/32.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 1f)]
    [InlineData(60, 60, 1f / 32, 31f / 32)]
    [InlineData(120, 0, 0f, 30f / 32)]
    public void The_panel_is_anchored_to_the_safe_area(float top, float bottom, float minY, float maxY)
    {
        var (engine, dir) = Game(1080, 1920, top, bottom);
        using (dir)
        using (engine)
        {
            var area = Panel();
            engine.Frame(1 / 30f);
            var rt = area.Panel!;
            // Compared exactly: 60 / 1920 = 1/32 has an exact float value.
            Assert.Equal(new System.Numerics.Vector2(0, minY), rt.AnchorMin);
            Assert.Equal(new System.Numerics.Vector2(1, maxY), rt.AnchorMax);
            Assert.Equal(1920 - top - bottom, rt.GetWorldRect().Height, 2);
        }
    }

    [Fact]
    public void A_changed_safe_area_refits_in_the_next_frame_and_an_unchanged_one_leaves_the_anchors_alone()
    {
        var (engine, dir) = Game(1080, 1920, 60, 60);
        using (dir)
        using (engine)
        {
            var area = Panel();
            engine.Frame(1 / 30f);
            var rt = area.Panel!;
            // A marker the fit would not produce (it gives 1/32 here), so a needless refit would
            // overwrite it.
            rt.AnchorMin = new System.Numerics.Vector2(0.25f, 0.25f);
            engine.Frame(1 / 30f);
            Assert.Equal(new System.Numerics.Vector2(0.25f, 0.25f), rt.AnchorMin);

            // The window turns: the same insets on a landscape screen.
            engine.ScreenWidth = 1920;
            engine.ScreenHeight = 1080;
            engine.Frame(1 / 30f);
            // 1080 - 60 - 60 leaves a height of 960, with its top edge at 1020.
            Assert.Equal(new Rect(0, 60, 1920, 960), area.LastSafeArea);
            Assert.Equal(60f / 1080, rt.AnchorMin.Y, 5);
            Assert.Equal(1020f / 1080, rt.AnchorMax.Y, 5);
        }
    }

    [Fact]
    public void The_lobby_keeps_its_bars_inside_the_inset_safe_area()
    {
        // An ad-free player: no banner takes the top strip.
        using var game = TestGame.Lobby(record: d => d.noad = 1, settings: """{"safeAreaInsetTop": 60, "safeAreaInsetBottom": 40}""");
        var top = game.Object("TopBar").GetComponent<RectTransform>()!.GetWorldRect();
        var bottom = game.Object("BottomBar").GetComponent<RectTransform>()!.GetWorldRect();
        Assert.Equal(1280 - 60, top.YMax, 2);
        Assert.Equal(40, bottom.Y, 2);
    }
}
