/*
 * Runs a fade on a bare engine and follows the image's alpha from 0 to 1 over about two seconds of
 * game time, through a repeated start, a stopped clock and a second fade.
 */
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.SceneFlow;

public class FadeManagerTests
{
    [Fact]
    public void The_fade_runs_on_the_game_clock_once_and_keeps_the_colour()
    {
        using var e = new BareEngine();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rt = RectTransform.Create("Fade", canvas.Transform);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        var fade = rt.GameObject.AddComponent<FadeManager>();
        // Nothing assigns the image here: the component finds the one on its own object, so the
        // image has to be added first.
        Assert.Same(image, fade.fadeImage);

        fade.StartFadeAnim();
        e.Frames(30);
        Assert.True(fade.isPlaying);
        Assert.InRange(image.Color.A, 0.45f, 0.55f);

        fade.StartFadeAnim(); // ignored while it runs
        e.Engine.Time.TimeScale = 0;
        e.Frames(30);
        Assert.InRange(image.Color.A, 0.45f, 0.55f);

        e.Engine.Time.TimeScale = 1;
        // With the first 30 frames this makes 63, or 2.1 s. Had the second start begun the fade
        // again, alpha would only be near 0.55 here.
        e.Frames(33);
        Assert.Equal(1f, image.Color.A);
        Assert.False(fade.isPlaying);
        Assert.Equal((0.2f, 0.4f, 0.6f), (image.Color.R, image.Color.G, image.Color.B));

        // Done, it starts over from its start alpha.
        fade.StartFadeAnim();
        e.Frames(1);
        Assert.True(fade.isPlaying);
        Assert.InRange(image.Color.A, 0f, 0.1f);
    }
}
