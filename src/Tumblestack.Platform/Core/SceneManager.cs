namespace Tumblestack.Platform.Core;

/// <summary>Scenes by build index, built by registered scene builders.</summary>
public sealed class SceneManager
{
    /// <summary>The handle of objects that survive scene loads.</summary>
    public const int PersistentHandle = -1;

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    readonly Engine engine;
    // By build index. A plain dictionary of a class: the sorted collections' code, and the dictionary's over a
    // tuple, would be compiled at every start (no ahead-of-time code covers them).
    readonly Dictionary<int, SceneEntry> builders = new();
    int nextHandle = 1;
    Scene active;
    int? pendingSync;
    readonly List<AsyncOperation> loading = new();

    /// <summary>Raised after a scene has been built and its objects woken (before their start steps).</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        active = new Scene(-1, "", nextHandle++);
    }

    public void Register(int buildIndex, string name, Action build) => builders[buildIndex] = new SceneEntry(name, build);

    public bool Has(int buildIndex) => builders.ContainsKey(buildIndex);

    public int SceneCount
    {
        get
        {
            if (builders.Count == 0) return 0;
            int last = int.MinValue;
            foreach (var index in builders.Keys) last = Math.Max(last, index);
            return last + 1;
        }
    }

    public Scene Active => active;

    internal int ActiveHandle => active.Handle;

    internal void MarkPersistent(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (go is null || go.destroyed) return;
        while (go.Transform.Parent is { } p) go = p.GameObject; // the whole hierarchy goes with its root
        SetHandle(go, PersistentHandle);

        static void SetHandle(GameObject g, int h)
        {
            g.sceneHandle = h;
            foreach (var c in g.Transform.Children) SetHandle(c.GameObject, h);
        }
    }

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex)) throw new ArgumentException($"Scene with build index {buildIndex} is not in the scene list");
        pendingSync = buildIndex;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex)) throw new ArgumentException($"Scene with build index {buildIndex} is not in the scene list");
        var op = new AsyncOperation { SceneIndex = buildIndex };
        loading.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once (hosts use it for the first scene).</summary>
    public void LoadNow(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out var entry)) throw new ArgumentException($"Scene with build index {buildIndex} is not in the scene list");
        // Unload: every object of the old scene goes; persistent ones stay.
        var doomed = new List<GameObject>();
        foreach (var go in engine.Objects)
            if (go.sceneHandle != PersistentHandle && go.Transform.Parent is null) doomed.Add(go);
        foreach (var go in doomed) engine.DestroyNow(go);

        active = new Scene(buildIndex, entry.Name, nextHandle++);
        // A scene starts afresh however the game came to it: its own clock at 0, the physics steps in their first
        // phase, no press from the scene before. So a stage plays the same opened from the lobby or directly.
        engine.Clock.SceneTime = 0;
        engine.Physics.RestartStepPhase();
        engine.Input.SceneChanged();
        // A host may load a scene between frames: the builder makes its objects in this game whatever the context held.
        using var inGame = engine.Enter();
        using (engine.BeginBatch()) entry.Build();
        SceneLoaded?.Invoke(active, LoadSceneMode.Single);
    }

    internal void EndOfFrame()
    {
        for (int i = 0; i < loading.Count; i++)
        {
            var op = loading[i];
            op.framesLoading++;
            op.Progress = Math.Min(0.9f, 0.9f * op.framesLoading / Math.Max(1, AsyncLoadFrames));
            if (op.Progress >= 0.9f && op.AllowSceneActivation && i == 0)
            {
                loading.RemoveAt(0);
                i--;
                LoadNow(op.SceneIndex);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (pendingSync is { } n)
        {
            pendingSync = null;
            LoadNow(n);
        }
    }

    sealed record SceneEntry(string Name, Action Build);
}
