using System.Numerics;
using Tumblestack.Tests.Support;

namespace Tumblestack.Tests.Ui;

/// <summary>A bare engine with one canvas, and the pointer moves a test needs to poke at it.</summary>
public sealed class UiScene : IDisposable
{
    readonly TempDir dir = new();
    public Platform.Core.Engine Engine { get; }
    public Canvas Canvas { get; }

    public UiScene(int width = 720, int height = 1280)
    {
        Engine = new Platform.Core.Engine(new EngineOptions { DataDir = dir.Path, LogToStderr = false, ScreenWidth = width, ScreenHeight = height });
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

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Frame(1 / 30f);
    }

    public void Pointer(bool held, float x, float y)
    {
        Engine.Input.SetPointer(held, new Vector2(x, y));
        Frame();
    }

    public void Tap(float x, float y) { Pointer(true, x, y); Pointer(false, x, y); }

    public void Tap(Vector2 p) => Tap(p.X, p.Y);

    public void Dispose()
    {
        Engine.Dispose();
        dir.Dispose();
    }
}
