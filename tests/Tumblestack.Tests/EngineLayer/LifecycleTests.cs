/*
 * Checks the order in which the engine calls a component's lifecycle steps, and how destruction,
 * lookups and scene loads keep to frame boundaries. The ordering tests attach Probe components,
 * run frames through BareEngine and compare the journal with the expected sequence. That journal
 * is static and outlives each engine, so a test that uses it must clear it first. The remaining
 * tests look at the objects, the lookups and the load progress directly.
 */
namespace Tumblestack.Tests.EngineLayer;

public class LifecycleTests
{
    /// <summary>Writes every lifecycle step it gets into a shared journal.</summary>
    sealed class Probe : Behaviour
    {
        public static readonly List<string> Journal = new();
        /// <summary>
        /// Stays a question mark until the test sets it, so an entry such as "?.awake" shows that
        /// the step ran before the caller could touch the new component.
        /// </summary>
        public string Label = "?";
        public Action? OnFirstUpdate;
        bool updated;
        protected override void Awake() => Journal.Add($"{Label}.awake");
        protected override void OnEnable() => Journal.Add($"{Label}.enable");
        protected override void Start() => Journal.Add($"{Label}.start");
        protected override void Update()
        {
            Journal.Add($"{Label}.update");
            // The flag is set before the call, so the callback runs once only, even if it throws
            // or leads back here.
            if (!updated) { updated = true; OnFirstUpdate?.Invoke(); }
        }
        protected override void OnDisable() => Journal.Add($"{Label}.disable");
        protected override void OnDestroy() => Journal.Add($"{Label}.destroy");
    }

    [Fact]
    public void Creation_comes_before_enable_before_start_before_the_first_frame_step_and_start_runs_once()
    {
        Probe.Journal.Clear();
        using var e = new BareEngine();
        var go = new GameObject("a");
        go.AddComponent<Probe>().Label = "a"; // the label is set after the creation step, as for any added component
        Assert.Equal(new[] { "?.awake", "?.enable" }, Probe.Journal);
        e.Frames(2);
        Assert.Equal(new[] { "?.awake", "?.enable", "a.start", "a.update", "a.update" }, Probe.Journal);
    }

    [Fact]
    public void Every_start_of_a_frame_runs_before_its_first_frame_step()
    {
        Probe.Journal.Clear();
        using var e = new BareEngine();
        // Closing the batch creates both probes together, so they reach the frame below with
        // neither one started.
        using (e.Engine.BeginBatch())
        {
            new GameObject("a").AddComponent<Probe>().Label = "a";
            new GameObject("b").AddComponent<Probe>().Label = "b";
        }
        // Drops the awake and enable entries written when the batch closed, leaving only what the
        // frame adds.
        Probe.Journal.Clear();
        e.Frames(1);
        // Handling one object at a time would give a.start, a.update, b.start, b.update; both
        // starts must come first instead.
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.update" }, Probe.Journal);
    }

    [Fact]
    public void Batched_creation_holds_the_creation_step_until_fields_are_set()
    {
        Probe.Journal.Clear();
        using var e = new BareEngine();
        using (e.Engine.BeginBatch())
        {
            var p = new GameObject("a").AddComponent<Probe>();
            p.Label = "a";
            Assert.Empty(Probe.Journal);
        }
        Assert.Equal(new[] { "a.awake", "a.enable" }, Probe.Journal);
    }

    [Fact]
    public void A_component_created_during_a_frame_starts_before_its_own_first_frame_step()
    {
        Probe.Journal.Clear();
        using var e = new BareEngine();
        var parent = new GameObject("p").AddComponent<Probe>();
        parent.Label = "p";
        parent.OnFirstUpdate = () => new GameObject("c").AddComponent<Probe>().Label = "c";
        e.Frames(2);
        // The awake and enable of c were written under the question mark, before its label was
        // set, so they are missing here. One update in two frames is right: c is created during
        // the updates of the first and takes its own first step in the second.
        var c = Probe.Journal.Where(j => j.StartsWith("c.")).ToList();
        Assert.Equal(new[] { "c.start", "c.update" }, c);
        Assert.True(Probe.Journal.IndexOf("c.start") > Probe.Journal.IndexOf("p.update"));
    }

    [Fact]
    public void Deactivation_disables_and_stops_routines_and_reactivation_enables_without_a_second_start()
    {
        Probe.Journal.Clear();
        using var e = new BareEngine();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        p.Label = "a";
        e.Frames(1);
        int steps = 0;
        // The routine's first pass runs inside this call, since no frame passes before the
        // deactivation. So steps is already 1 and must stay 1 through the frames that follow.
        p.StartCoroutine(Forever());
        go.SetActive(false);
        e.Frames(3);
        go.SetActive(true);
        e.Frames(1);
        Assert.Equal(1, steps); // ran to its first wait only: deactivation ended it
        Assert.Single(Probe.Journal, "a.start");
        Assert.Contains("a.disable", Probe.Journal);
        // Matched by ending because the labels differ: the first enable was written as "?.enable"
        // during creation, the second as "a.enable" on reactivation.
        Assert.Equal(2, Probe.Journal.Count(j => j.EndsWith(".enable")));

        System.Collections.IEnumerator Forever() { while (true) { steps++; yield return null; } }
    }

    [Fact]
    public void A_destroyed_reference_tests_empty_at_the_end_of_the_frame_and_lookups_stop_finding_it()
    {
        Probe.Journal.Clear();
        using var e = new BareEngine();
        var go = new GameObject("victim") { Tag = "can" };
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(go);
        Assert.True(go != null); // still there until the frame ends
        e.Frames(1);
        // The variable still holds its reference; the comparison comes out true because the
        // engine's objects count as null once destroyed.
        Assert.True(go == null);
        Assert.False(p);
        Assert.Null(GameObject.Find("victim"));
        Assert.Equal(0, GameObject.CountWithTag("can"));
        // Destruction waits for the end of the frame, so the doomed component still gets its start
        // and one update before it is disabled and destroyed.
        Assert.Equal(new[] { "?.awake", "?.enable", "?.start", "?.update", "?.disable", "?.destroy" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_after_a_delay_counts_scaled_time_and_waits_while_time_is_stopped()
    {
        using var e = new BareEngine();
        var go = new GameObject("later");
        EngineObject.Destroy(go, 1f);
        // 29 frames fall just short of the delay. The 60 frames with time stopped must add nothing
        // to it, and the 2 after time resumes are enough to reach it.
        e.Frames(29);
        Assert.True(go);
        e.Engine.Time.TimeScale = 0;
        e.Frames(60);
        Assert.True(go);
        e.Engine.Time.TimeScale = 1;
        e.Frames(2);
        Assert.False(go);
    }

    [Fact]
    public void Lookups_find_active_objects_only_by_name_tag_and_type()
    {
        using var e = new BareEngine();
        var a = new GameObject("same") { Tag = "ball" };
        var b = new GameObject("same") { Tag = "ball" };
        // The object created first is the one switched off, so a lookup that ignored the active
        // state could return it in place of b.
        a.SetActive(false);
        Assert.Same(b, GameObject.Find("same"));
        Assert.Same(b, GameObject.FindWithTag("ball"));
        Assert.Equal(1, GameObject.CountWithTag("ball"));
        Assert.Single(GameObject.FindGameObjectsWithTag("ball"));
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        Assert.NotNull(EngineObject.FindObjectOfType<Camera>());
        cam.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Camera>());
        b.Name = "renamed";
        // The old name is now held only by the inactive a, so nothing is found, while the new name
        // works at once without a frame.
        Assert.Null(GameObject.Find("same"));
        Assert.Same(b, GameObject.Find("renamed"));
    }

    [Fact]
    public void Objects_marked_to_survive_stay_through_a_scene_load_and_the_rest_go()
    {
        using var e = new BareEngine();
        GameObject? keep = null, drop = null;
        int loaded = 0;
        // The child is not marked to survive itself; it has to stay because its parent does.
        e.Engine.Scenes.Register(0, "A", () => { keep = new GameObject("keep"); new GameObject("child").Transform.SetParent(keep.Transform); drop = new GameObject("drop"); });
        e.Engine.Scenes.Register(1, "B", () => _ = new GameObject("b"));
        e.Engine.Scenes.SceneLoaded += (s, _) => loaded = s.BuildIndex;
        e.Engine.Scenes.LoadNow(0);
        EngineObject.DontDestroyOnLoad(keep);
        e.Engine.Scenes.LoadScene(1);
        // LoadScene only asks for the change, which is carried out in the next frame, so the
        // checks must come after it.
        e.Frames(1);
        Assert.Equal(1, loaded);
        Assert.True(keep);
        Assert.NotNull(GameObject.Find("child"));
        Assert.False(drop);
        Assert.NotNull(GameObject.Find("b"));
    }

    [Fact]
    public void An_asynchronous_load_stops_at_point_nine_until_activation_is_allowed()
    {
        using var e = new BareEngine();
        e.Engine.Scenes.Register(0, "A", () => _ = new GameObject("a"));
        e.Engine.Scenes.Register(1, "B", () => _ = new GameObject("b"));
        e.Engine.Scenes.LoadNow(0);
        var op = e.Engine.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        // Ten frames give the load time to go as far as it can; with activation withheld it must
        // wait there, with scene A still in place.
        e.Frames(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.NotNull(GameObject.Find("a"));
        op.AllowSceneActivation = true;
        // One frame after permission is enough to finish: the new scene becomes active and the old
        // one's objects are gone.
        e.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1, e.Engine.Scenes.Active.BuildIndex);
        Assert.NotNull(GameObject.Find("b"));
        Assert.Null(GameObject.Find("a"));
    }
}
