using System.Collections;
using Tumblestack.Game.Content.Flow;

namespace Tumblestack.Game.SceneFlow;

/// <summary>
/// The one way to change scenes with a fade: the cover fades in, the scene loads in the background
/// while the bar fills, the new scene takes over only when the bar is exactly full, and the cover fades
/// away once the new scene has loaded. Real time throughout, so a stopped game clock cannot freeze a
/// switch. Made from the "SceneLoader" template on first use and kept for the run (in the game's instance
/// slots); idle, its object is inactive.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    /// <summary>The loader of the game in this context (see <see cref="EngineContext"/>).</summary>
    public static SceneLoader Instance => InstanceIn(EngineContext.Current);

    public static SceneLoader InstanceIn(Engine engine)
    {
        var instance = engine.Instances.Get<SceneLoader>();
        if (instance == null)
        {
            var sceneObj = engine.FindObjectOfType<SceneLoader>();
            instance = sceneObj != null ? sceneObj : Create(engine);
            engine.Instances.Set(instance);
        }
        return instance;
    }

    public CanvasGroup? sceneLoaderCanvasGroup;
    public Image? progressBar;
    public int loadSceneNum;

    // A request made while a switch runs waits for it instead of racing it.
    readonly Queue<int> waiting = new();
    bool switching;

    /// <summary>A switch is under way (from the request until the cover has faded away).</summary>
    public bool IsSwitching => switching;

    public static SceneLoader Create(Engine engine)
    {
        var template = engine.Resources.Load<Prefab>(SceneLoaderTemplate.Path);
        GameObject go;
        if (template != null) go = template.Instantiate(engine, null, null);
        else
        {
            engine.Log.Error($"SceneLoader: the \"{SceneLoaderTemplate.Path}\" template is not among the resources; building it directly");
            go = new Prefab(SceneLoaderTemplate.Path, SceneLoaderTemplate.Build).Instantiate(engine, null, null);
        }
        return go.GetComponent<SceneLoader>()!;
    }

    protected override void Awake()
    {
        if (InstanceIn(Engine) != this)
        {
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // Asked for without a request: an idle loader must not sit over the screen catching presses.
        if (!switching) GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Switched off in the middle of a switch (its routines are gone): start clean next time.
        if (!switching) return;
        switching = false;
        waiting.Clear();
        Engine.Scenes.SceneLoaded -= LoadSceneEnd;
    }

    public void LoadSceneNum(int sceneName)
    {
        if (switching)
        {
            if (sceneName == loadSceneNum && waiting.Count == 0 || waiting.Count > 0 && waiting.Last() == sceneName)
            {
                Debug.Log($"SceneLoader: scene {sceneName} is already on its way");
                return;
            }
            Debug.Log($"SceneLoader: scene {sceneName} waits for the switch to scene {loadSceneNum}");
            waiting.Enqueue(sceneName);
            return;
        }
        BeginSwitch(sceneName);
    }

    void BeginSwitch(int sceneName)
    {
        switching = true;
        GameObject.SetActive(true);
        Engine.Scenes.SceneLoaded += LoadSceneEnd;
        loadSceneNum = sceneName;
        StartCoroutine(Load(sceneName));
    }

    public IEnumerator Load(int sceneName)
    {
        if (progressBar != null) progressBar.FillAmount = 0f;
        yield return StartCoroutine(Fade(true));

        var scenes = Engine.Scenes;
        if (!scenes.Has(sceneName))
        {
            // The next stage after the last, or a stage that could not be built: never leave the cover up.
            if (sceneName != 0 && scenes.Active.BuildIndex != 0 && scenes.Has(0))
            {
                Debug.LogError($"SceneLoader: scene {sceneName} is not in the scene list; returning to the lobby");
                loadSceneNum = 0;
                yield return LoadBehindCover(0);
            }
            else
            {
                Debug.LogError($"SceneLoader: scene {sceneName} is not in the scene list; staying in scene {scenes.Active.BuildIndex}");
                scenes.SceneLoaded -= LoadSceneEnd;
                StartCoroutine(Fade(false));
            }
            yield break;
        }
        yield return LoadBehindCover(sceneName);
    }

    IEnumerator LoadBehindCover(int sceneName)
    {
        var op = Engine.Scenes.LoadSceneAsync(sceneName);
        op.AllowSceneActivation = false;
        float timer = 0f;
        while (!op.IsDone)
        {
            yield return null;
            timer += Time.UnscaledDeltaTime;
            float fill = progressBar != null ? progressBar.FillAmount : 0f;
            if (op.Progress < 0.9f)
            {
                fill = Lerp(fill, op.Progress, timer);
                if (fill >= op.Progress) timer = 0f;
                if (progressBar != null) progressBar.FillAmount = fill;
            }
            else
            {
                fill = Lerp(fill, 1f, timer);
                if (progressBar != null) progressBar.FillAmount = fill;
                if (fill == 1.0f)
                {
                    op.AllowSceneActivation = true;
                    yield break;
                }
            }
        }
    }

    public IEnumerator Fade(bool isFadeIn)
    {
        float timer = 0f;
        yield return null;
        while (true)
        {
            timer += Time.UnscaledDeltaTime * 2f;
            if (sceneLoaderCanvasGroup != null)
                sceneLoaderCanvasGroup.Alpha = isFadeIn ? Lerp(0f, 1f, timer) : Lerp(1f, 0f, timer);
            if (timer > 1f)
            {
                if (!isFadeIn) FadedOut();
                yield break;
            }
            yield return null;
        }
    }

    void FadedOut()
    {
        switching = false;
        if (waiting.Count > 0) BeginSwitch(waiting.Dequeue());
        else GameObject.SetActive(false);
    }

    public void LoadSceneEnd(Scene scene, LoadSceneMode mode)
    {
        if (scene.BuildIndex == loadSceneNum)
        {
            StartCoroutine(Fade(false));
            Engine.Scenes.SceneLoaded -= LoadSceneEnd;
        }
    }

    /// <summary>a + (b − a) · t with t clamped to 0..1, so t ≥ 1 gives b exactly.</summary>
    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
