using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Game.Content.Flow;

/// <summary>
/// The "SceneLoader" template: a full-screen cover (faded by its canvas group) with a little stack of
/// cans, the game's name and a progress bar. It sits above the game's interface and below the ads.
/// </summary>
public static class SceneLoaderTemplate
{
    public const string Path = "SceneLoader";
    public const int SortOrder = 500;

    /// <summary>
    /// Path serves as both the resource key and the prefab's name, and Build is passed as a
    /// delegate.
    /// </summary>
    public static void Register(Engine engine) => engine.Resources.Register(Path, new Prefab(Path, Build));

    public static GameObject Build()
    {
        var root = new GameObject("SceneLoader");
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        var cover = RectTransform.Create("SceneLoaderCover", root.Transform).Stretch();
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        cover.GameObject.AddComponent<Image>().Color = Color.FromHex(0x1D2B3A);
        // While a scene changes, no key presses anything under the cover.
        cover.GameObject.AddComponent<FocusScope>();

        // Six cans in a pyramid, the way every stage starts.
        uint[] colours = [0xD7263D, 0x1B998B, 0xF46036, 0x3F88C5, 0xC5D86D, 0xF2C14E];
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3 - row; i++)
            {
                var can = Box($"SceneLoaderCan{n}", cover.Transform, new Vector2((i - (2 - row) / 2f) * 96, 170 + row * 122), new Vector2(84, 114));
                var img = can.GameObject.AddComponent<Image>();
                img.Sprite = new Sprite(GameSprites.Rounded);
                img.Type = ImageType.Sliced;
                img.Color = Color.FromHex(colours[n]);
                img.RaycastTarget = false;
                n++;
            }

        var title = Box("SceneLoaderTitle", cover.Transform, new Vector2(0, 0), new Vector2(640, 90)).GameObject.AddComponent<Text>();
        title.text = "TUMBLESTACK";
        title.FontSize = 64;
        title.Bold = true;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.FromHex(0xF6F1E4);

        var back = Box("SceneLoaderBarBack", cover.Transform, new Vector2(0, -120), new Vector2(520, 36));
        var backImage = back.GameObject.AddComponent<Image>();
        backImage.Sprite = new Sprite(GameSprites.Rounded);
        backImage.Type = ImageType.Sliced;
        backImage.Color = Color.FromHex(0x0E1620);

        var bar = RectTransform.Create("SceneLoaderBar", back.Transform).Stretch();
        bar.OffsetMin = new Vector2(6, 6);
        bar.OffsetMax = new Vector2(-6, -6);
        var fill = bar.GameObject.AddComponent<Image>();
        fill.Color = Color.FromHex(0xF2C14E);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var loader = root.AddComponent<SceneLoader>();
        loader.sceneLoaderCanvasGroup = group;
        loader.progressBar = fill;
        return root;
    }

    /// <summary>A rectangle centred on the screen's middle, offset by <paramref name="at"/>.</summary>
    static RectTransform Box(string name, Transform parent, Vector2 at, Vector2 size)
    {
        // Leaves anchors and pivot as RectTransform.Create sets them; the centring of the cans,
        // title and bar rests on those defaults.
        var rt = RectTransform.Create(name, parent);
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt;
    }
}
