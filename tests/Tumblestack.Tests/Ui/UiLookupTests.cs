/*
 * Covers how the UI is reached by object name and what a steady frame costs. The lookup tests
 * build small scenes and ask UiSystem for clickable controls and label texts, which depend on the
 * active and interactable state of the objects and their parents. The script test drives the same
 * kind of button through a ScriptPlayer, applied once before each frame. The last test repeats a
 * fixed pointer cycle over a scrolling grid and compares the thread's allocation count before and
 * after.
 */
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Tests.Ui;

public class UiLookupTests
{
    [Fact]
    public void FindClickable_returns_only_active_interactable_controls_by_object_name()
    {
        using var ui = new UiScene();
        var panel = ui.Box("optionPanel", 0, 0, 720, 1280);
        // Two buttons share the name and the locked one is made first, so a lookup that stopped at
        // the first match would fail.
        var locked = ui.Button("Level2", 0, 0, 100, 100);
        locked.Interactable = false;
        var open = ui.Button("Level2", 200, 0, 100, 100);
        var hidden = ui.Button("B_Option_Exit", 0, 300, 100, 100, panel);
        var toggle = ui.Box("soundOnOff", 0, 500, 80, 80).GameObject.AddComponent<Toggle>();

        Assert.Same(open, UiSystem.FindClickable("Level2"));
        Assert.Same(toggle, UiSystem.FindClickable("soundOnOff"));
        Assert.Same(hidden, UiSystem.FindClickable("B_Option_Exit"));
        panel.GameObject.SetActive(false);
        Assert.Null(UiSystem.FindClickable("B_Option_Exit"));
        // Shown again first, so that the next null can come only from the group on the parent.
        panel.GameObject.SetActive(true);
        panel.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Assert.Null(UiSystem.FindClickable("B_Option_Exit"));
        Assert.Null(UiSystem.FindClickable("optionPanel"));
        Assert.Null(UiSystem.FindClickable("nothing"));
    }

    [Fact]
    public void Labels_of_active_objects_are_read_by_name_and_reach_the_state_dump()
    {
        using var ui = new UiScene();
        var gold = ui.Box("txt_gold", 0, 0, 200, 50).GameObject.AddComponent<Text>();
        gold.text = "120";
        var popup = ui.Box("m_PP_CS_Result", 0, 0, 400, 400);
        // The label itself stays active; only its parent is switched off, and that must be enough
        // to leave it out.
        ui.Box("m_Text_CS_Result", 0, 0, 400, 100, popup).GameObject.AddComponent<Text>().text = "done";
        popup.GameObject.SetActive(false);

        Assert.Equal(new Dictionary<string, string> { ["txt_gold"] = "120" }, UiSystem.ReadLabels());
        gold.text = null!; // code that clears a label gets the empty text, not a crash
        // Single also fails if the key is registered twice.
        var dump = ui.Engine.StateProviders.Single(p => p.Key == "labels").Read();
        Assert.Equal(new Dictionary<string, string> { ["txt_gold"] = "" }, Assert.IsAssignableFrom<IDictionary<string, string>>(dump));
    }

    [Fact]
    public void A_scripted_click_taps_the_named_button_and_an_unknown_name_only_warns()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var list = ui.Box("list", 0, 0, 720, 1280);
        ui.Button("B_StartLobby", 260, 200, 200, 100, list, log);
        var player = new ScriptPlayer(Script.Parse("""
            [{"frame": 1, "click": "B_StartLobby"}, {"frame": 4, "click": "B_Missing"}]
            """), ui.Driver);
        // Eight frames reach both scripted clicks, at 1 and 4, and leave a few more for the tap to
        // finish.
        for (int i = 0; i < 8; i++)
        {
            player.Apply(ui.Engine.Clock.FrameCount);
            ui.Frame();
        }
        Assert.Equal(["B_StartLobby"], log);
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'B_Missing'"));
    }

    [Fact]
    public void Steady_frames_of_pressing_dragging_and_drawing_allocate_nothing()
    {
        using var ui = new UiScene();
        var view = ui.Box("scroll", 0, 0, 720, 1280);
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("Levels", view.Transform);
        // Anchored along the top edge with the pivot at its top, the content keeps its top in
        // place and grows downwards as the fitter sets its height.
        content.SetAnchors(new(0, 1), Vector2.One);
        content.Pivot = new(0.5f, 1);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.CellSize = new(160, 160);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // 100 buttons in 4 columns make 25 rows of 160, at least 4000 high against a view of 1280,
        // so there is plenty to scroll.
        for (int i = 0; i < 100; i++)
        {
            var b = ui.Button("Level" + (i + 1), 0, 0, 10, 10, content);
            ui.Box("label", 0, 0, 10, 10, b).GameObject.AddComponent<Text>().text = (i + 1).ToString();
        }
        scroll.Content = content;
        var cover = new GameObject("Fade").AddComponent<Canvas>();
        cover.GameObject.AddComponent<CanvasGroup>();

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Down, a slow drag up and back, up: hit-tests, drags, layouts and draws every frame.
                int k = i % 12;
                // y climbs from 400 to 600 for k = 0 to 5, then returns from 600 to 400 for k = 6
                // to 11.
                var at = new Vector2(300, 400 + (k < 6 ? k : 11 - k) * 40);
                if (k == 0) ui.Driver.Press(at);
                else if (k == 11) ui.Driver.Release(at);
                else ui.Driver.Move(at);
                // The wheel turns while the pointer is still held, so both kinds of scrolling meet
                // in one frame.
                if (k == 3) ui.Engine.Input.AddWheel(1);
                ui.Frame();
                UiSystem.Current.BuildDrawList();
            }
        }
        // 48 frames are four whole cycles of 12, so the pointer ends released and the measured run
        // repeats the same steps.
        Run(48); // warm up: lists reach their size
        // The count is for this thread only, so nothing else that allocates may be put between the
        // two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(48);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
