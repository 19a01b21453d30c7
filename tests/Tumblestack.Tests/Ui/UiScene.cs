namespace Tumblestack.Tests.Ui;

/// <summary>A bare engine with one canvas, and the pointer moves a test needs to poke at it.</summary>
internal sealed class UiScene : IDisposable
{
    readonly BareEngine bare;
    public Platform.Core.Engine Engine => bare.Engine;
    public Hosting.InputDriver Driver => bare.Driver;
    public Canvas Canvas { get; }

    public UiScene(int width = 720, int height = 1280)
    {
        bare = new BareEngine(width: width, height: height);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A rectangle given by its lower-left corner and size in its parent's units (anchored and pivoted at the lower-left).</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Component? parent = null)
    {
        var rt = RectTransform.Create(name, (parent ?? Canvas).Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public Button Button(string name, float x, float y, float w, float h, Component? parent = null, List<string>? log = null)
    {
        var rt = Box(name, x, y, w, h, parent);
        rt.GameObject.AddComponent<Image>();
        var b = rt.GameObject.AddComponent<Button>();
        if (log is not null) b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    public void Frame(int n = 1) => bare.Frames(n);

    public void Pointer(bool held, float x, float y)
    {
        if (held) Driver.Press(new Vector2(x, y));
        else Driver.Release(new Vector2(x, y));
        Frame();
    }

    public void Tap(float x, float y)
    {
        Driver.Tap(new Vector2(x, y));
        Frame(2);
    }

    public void Tap(Vector2 p) => Tap(p.X, p.Y);

    public void Dispose() => bare.Dispose();
}
