using Tumblestack.Game.Content.Flow;
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.SceneFlow;

/// <summary>An engine with the loader template and a few small scenes, each marked by an object "MarkerN".</summary>
sealed class LoaderWorld : IDisposable
{
    readonly BareEngine bare = new();

    public Platform.Core.Engine Engine => bare.Engine;

    public Hosting.InputDriver Driver => bare.Driver;

    /// <summary>Build indices of the scenes loaded since the world was made, in order.</summary>
    public List<int> Loads { get; } = new();

    public LoaderWorld(int start = 0, int scenes = 3, Action<int>? extra = null)
    {
        SceneLoaderTemplate.Register(Engine);
        for (int i = 0; i < scenes; i++)
        {
            int n = i;
            Engine.Scenes.Register(n, "Scene" + n, () =>
            {
                _ = new GameObject("Marker" + n);
                extra?.Invoke(n);
            });
        }
        Engine.Scenes.LoadNow(start);
        Engine.Scenes.SceneLoaded += (s, _) => Loads.Add(s.BuildIndex);
    }

    public int Scene => Engine.Scenes.Active.BuildIndex;

    public SceneLoader Loader => SceneLoader.Instance;

    public float Alpha => Loader.sceneLoaderCanvasGroup!.Alpha;

    public float Fill => Loader.progressBar!.FillAmount;

    public void Frame(int n = 1) => bare.Frames(n);

    /// <summary>Runs frames until the loader is idle again (at most 10 s of them); returns how many ran.</summary>
    public int RunUntilIdle()
    {
        int n = 0;
        while (Loader.IsSwitching && n < 300) { Frame(); n++; }
        Assert.False(Loader.IsSwitching, "the switch did not end within 10 s");
        return n;
    }

    public int CountLoaders() => Engine.Objects.Count(o => o.GetComponent<SceneLoader>() is not null);

    public void Dispose() => bare.Dispose();
}
