using Tumblestack.Game.Content.Flow;
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.SceneFlow;

public class SceneLoaderTests
{
    const double Frame = 1 / 30.0;

    /// <summary>
    /// With the game clock stopped: the cover fades in over 0.5 s of real time, the bar climbs smoothly from 0
    /// and stands at exactly 1 when the new scene takes over (within 1 s of the engine reaching 0.9), the cover
    /// fades out over 0.5 s and the loader goes idle. However fast or slow the background load is.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(20)]
    public void A_switch_runs_in_real_time_and_activates_only_behind_a_full_bar(int loadFrames)
    {
        using var w = new LoaderWorld();
        w.Engine.Scenes.AsyncLoadFrames = loadFrames;
        w.Engine.Time.TimeScale = 0;
        Assert.Null(w.Engine.FindAnyByName("SceneLoader"));

        var loader = w.Loader;
        loader.LoadSceneNum(1);
        Assert.Equal(0f, w.Fill);

        double start = w.Engine.Time.RealtimeAsDouble;
        for (int i = 0; i < 60 && w.Alpha < 1f; i++) w.Frame();
        Assert.InRange(w.Engine.Time.RealtimeAsDouble - start, 0.5 - 1e-6, 0.5 + 2 * Frame);

        float? fillAtActivation = null;
        w.Engine.Scenes.SceneLoaded += (_, _) => fillAtActivation ??= w.Fill;
        double covered = w.Engine.Time.RealtimeAsDouble;
        float last = 0f;
        while (w.Scene == 0)
        {
            w.Frame();
            Assert.True(w.Fill >= last, "the bar went back");
            Assert.True(w.Fill - last < 0.9f, "the bar jumped instead of filling");
            last = w.Fill;
            Assert.True(w.Engine.Time.RealtimeAsDouble - covered < 5, "the scene never activated");
        }
        Assert.Equal(1f, fillAtActivation);
        Assert.InRange(w.Engine.Time.RealtimeAsDouble - covered, 0, (loadFrames + 3) * Frame + 1.0);
        Assert.Equal(1f, w.Alpha);

        double uncover = w.Engine.Time.RealtimeAsDouble;
        w.RunUntilIdle();
        Assert.InRange(w.Engine.Time.RealtimeAsDouble - uncover, 0.5 - 1e-6, 0.5 + 2 * Frame);
        Assert.Equal(0f, w.Alpha);
        Assert.False(loader.GameObject.ActiveSelf);
        Assert.Equal(new[] { 1 }, w.Loads);

        // The next request wakes the same loader.
        w.Loader.LoadSceneNum(2);
        Assert.Same(loader, w.Loader);
        Assert.True(loader.GameObject.ActiveSelf);
        w.RunUntilIdle();
        Assert.Equal(2, w.Scene);
        Assert.Equal(1, w.CountLoaders());
    }

    /// <summary>
    /// Restart, next scene, and numbers the scene list does not hold: the cover never stays up, a missing scene
    /// is logged by its number, and the game goes back to (or stays in) the lobby.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, new[] { 1 }, false)]
    [InlineData(1, 2, 2, new[] { 2 }, false)]
    [InlineData(2, 3, 0, new[] { 0 }, true)]
    [InlineData(1, -1, 0, new[] { 0 }, true)]
    [InlineData(0, 3, 0, new int[0], true)]
    public void Every_request_ends_uncovered_in_a_real_scene(int start, int request, int endScene, int[] loads, bool missing)
    {
        using var w = new LoaderWorld(start);
        var marker = w.Engine.FindAnyByName("Marker" + start);
        w.Loader.LoadSceneNum(request);
        w.RunUntilIdle();

        Assert.Equal(endScene, w.Scene);
        Assert.Equal(loads, w.Loads);
        Assert.Equal(0f, w.Alpha);
        Assert.False(w.Loader.GameObject.ActiveSelf);
        var error = Debug.Lines.Where(l => l.Level == LogLevel.Error && l.Text.Contains($"scene {request} is not in the scene list"));
        Assert.Equal(missing, error.Any());
        if (loads.Length > 0) Assert.True(marker!.IsDestroyed, "the old scene should have gone, even on a restart");
    }

    /// <summary>Requests made while a switch runs wait their turn; asking again for the scene already on its way changes nothing.</summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2 })]
    [InlineData(new[] { 1, 1 }, new[] { 1 })]
    [InlineData(new[] { 1, 2, 2 }, new[] { 1, 2 })]
    [InlineData(new[] { 1, 2, 1 }, new[] { 1, 2, 1 })]
    public void A_request_during_a_switch_is_queued_behind_it(int[] requests, int[] loads)
    {
        using var w = new LoaderWorld();
        foreach (var r in requests)
        {
            w.Loader.LoadSceneNum(r);
            w.Frame(7);
        }
        w.RunUntilIdle();
        Assert.Equal(loads, w.Loads);
        Assert.Equal(loads[^1], w.Scene);
        Assert.Equal(0f, w.Alpha);
        Assert.False(w.Loader.GameObject.ActiveSelf);
    }

    /// <summary>A loader placed in a scene becomes the loader if there is none yet; once there is one, a placed one removes itself.</summary>
    [Fact]
    public void Only_the_first_loader_lives()
    {
        using var w = new LoaderWorld(start: 2, extra: n => { if (n == 2) SceneLoaderTemplate.Build(); });
        var first = w.Loader;
        Assert.Equal(1, w.CountLoaders());
        w.Frame();
        Assert.False(first.GameObject.ActiveSelf); // idle, out of the way

        first.LoadSceneNum(0);
        w.RunUntilIdle();
        first.LoadSceneNum(2);
        w.RunUntilIdle();
        w.Frame();

        Assert.Equal(2, w.Scene);
        Assert.Same(first, w.Loader);
        Assert.Equal(1, w.CountLoaders());
    }

    [Fact]
    public void An_idle_loader_ignores_scenes_loaded_without_it()
    {
        using var w = new LoaderWorld();
        w.Loader.LoadSceneNum(1);
        w.RunUntilIdle();
        w.Engine.Scenes.LoadScene(2);
        w.Frame(30);
        Assert.Equal(2, w.Scene);
        Assert.False(w.Loader.GameObject.ActiveSelf);
        Assert.Equal(0f, w.Alpha);
    }

    [Fact]
    public void The_load_tester_sends_the_space_key_to_the_lobby()
    {
        using var w = new LoaderWorld(start: 1, extra: n => { if (n == 1) new GameObject("Tester").AddComponent<SceneLoadTester>(); });
        w.Driver.Key(KeyCode.Space);
        w.Frame();
        w.RunUntilIdle();
        Assert.Equal(0, w.Scene);
        Assert.Equal(new[] { 0 }, w.Loads);
    }
}
