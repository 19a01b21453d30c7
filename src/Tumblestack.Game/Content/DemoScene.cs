/*
 * Fills a scene from code in two steps: Build places the camera, table, wall, cans and marker,
 * then BuildInterface lays a canvas with text and a button over them. Only the table and the cans
 * get colliders, and only the cans a Rigidbody, so the table carries the stack while the wall and
 * marker are just drawn. After that, changes come from physics, from Spinner turning the marker
 * and from the button's listener counting presses.
 */
using Tumblestack.Game.Content.Catalogue;

namespace Tumblestack.Game.Content;

/// <summary>
/// A small scene that shows every kind of thing the engine offers: a lit table, a stack of cans that
/// falls under physics, a camera, and a spinning marker. Tests and the window use it until the lobby exists.
/// </summary>
public static class DemoScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.28f, -10);
        cam.AddComponent<Camera>().FieldOfView = 50;

        var table = new GameObject("Table");
        // A box 1 high centred at y = -0.5 has its top at y = 0, the level the cans' heights are
        // reckoned from.
        table.Transform.Position = new Vector3(0, -0.5f, 5);
        var tr = table.AddComponent<MeshRenderer>();
        tr.Shape = MeshShape.Box; tr.Size = new Vector3(10, 1, 6); tr.Material = new Material(Color.FromHex(0x8B5A2B));
        // Repeats the renderer's size; change both together, or the cans will rest above or below
        // the drawn surface.
        table.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 6);

        var wall = new GameObject("BackWall");
        wall.Transform.Position = new Vector3(0, 4, 12);
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Shape = MeshShape.Box; wr.Size = new Vector3(30, 14, 0.5f); wr.Material = new Material(Color.FromHex(0x5B8FB9));

        // A pyramid of cans: 3, 2, 1.
        var colours = new[] { 0xD7263D, 0x1B998B, 0xF46036, 0x2E294E, 0xC5D86D, 0x3F88C5 };
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3 - row; i++)
            {
                var can = new GameObject("Can" + n) { Tag = "can" };
                // Each row is centred on x = 0: row 0 gives -0.72, 0 and 0.72, row 1 gives -0.36
                // and 0.36, row 2 gives 0. The 2f matters, since whole-number division would push
                // row 1 off centre. Centres at 0.6, 1.8 and 3.0 make cans 1.2 high touch exactly,
                // with the lowest standing on the table.
                can.Transform.Position = new Vector3((i - (2 - row) / 2f) * 0.72f, 0.6f + row * 1.2f, 5);
                var r = can.AddComponent<MeshRenderer>();
                r.Shape = MeshShape.Cylinder; r.Model = GameModels.Can; r.Size = new Vector3(0.66f, 1.2f, 0.66f);
                // The array literal is inferred as int, hence the cast. The remainder keeps the
                // index in range if the pyramid outgrows the six colours.
                r.Material = new Material(Color.FromHex((uint)colours[n % colours.Length])); r.Accent = Color.White;
                // The radius is half the drawn width of 0.66, which leaves a gap of 0.06 between
                // neighbours spaced 0.72 apart.
                var c = can.AddComponent<CylinderCollider>(); c.Radius = 0.33f; c.Height = 1.2f;
                can.AddComponent<Rigidbody>().Mass = 0.35f;
                n++;
            }

        var marker = new GameObject("target");
        marker.Transform.Position = new Vector3(0, 1.5f, 15);
        var mr = marker.AddComponent<MeshRenderer>();
        mr.Shape = MeshShape.Cylinder; mr.Model = GameModels.AimRing; mr.Size = new Vector3(0.8f, 0.8f, 0.1f); mr.Material = new Material(new Color(1, 1, 1, 0.8f));
        marker.AddComponent<Spinner>();

        BuildInterface();
    }

    /// <summary>A title, a button and labels in several scripts, so a screenshot shows text and controls.</summary>
    static void BuildInterface()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();

        var title = Label(canvas.Transform, "Title", "Tumblestack", 72, new Vector2(0, -120));
        title.Bold = true;

        var samples = new[] { ("Sample_ko", "한국어: 캔을 모두 쓰러뜨리세요"), ("Sample_ja", "日本語: 缶をぜんぶ倒そう"), ("Sample_zh", "中文: 把罐子全部打倒"), ("Sample_ru", "Русский: сбей все банки"), ("Sample_vi", "Tiếng Việt: hạ hết lon") };
        // A step of 52 clears the label height of 34 × 1.4 = 47.6, so the lines don't overlap; the
        // fifth sits at -428.
        for (int i = 0; i < samples.Length; i++)
            Label(canvas.Transform, samples[i].Item1, samples[i].Item2, 34, new Vector2(0, -220 - 52 * i));

        var rt = RectTransform.Create("B_Play", canvas.Transform);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(380, 120);
        rt.AnchoredPosition = new Vector2(0, 180);
        rt.GameObject.AddComponent<Image>().Color = Color.FromHex(0xF4A259);
        var button = rt.GameObject.AddComponent<Button>();
        var caption = Label(rt.Transform, "Text", "PLAY", 52, Vector2.Zero);
        // Must come after Label, which anchors its rectangle to the parent's top edge; stretching
        // replaces that, so the caption fills the button.
        caption.RectTransform.Stretch();
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Bold = true;
        // The listener captures this local, so the count lasts between presses and starts again
        // with each Build; the first press shows "PLAY (1)".
        int presses = 0;
        button.OnClick.AddListener(() => caption.text = $"PLAY ({++presses})");
    }

    static Text Label(Transform parent, string name, string text, int size, Vector2 fromTop)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(680, size * 1.4f);
        rt.AnchoredPosition = fromTop;
        var label = rt.GameObject.AddComponent<Text>();
        label.text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        return label;
    }

    /// <summary>Turns its object slowly about the view axis, so a frame shows the component loop ran.</summary>
    sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time keeps the turn at 45 per second whatever the frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(0, 0, 45 * Time.DeltaTime);
    }
}
