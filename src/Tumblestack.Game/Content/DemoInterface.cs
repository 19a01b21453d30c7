/*
 * Builds a canvas with a top bar, a panel of sample labels and one button, all at fixed positions.
 * Box makes each rectangle, and Label calls Box before adding its text. Build keeps no reference
 * to what it creates; the one behaviour left afterwards is the button's listener, which holds on
 * to the greeting label. Positions are measured from the parent's lower-left corner, so whatever
 * sits in the panel moves with it.
 */
using System.Numerics;
using Tumblestack.Platform.Engine;

namespace Tumblestack.Game.Content;

/// <summary>
/// The interface of the demo scene: a top bar with the gold, a panel with sample labels in Korean and
/// Japanese, and a button that changes a greeting. It gives the window something of every kind to draw.
/// </summary>
public static class DemoInterface
{
    public const string Greeting = "Hello!";
    public const string Answer = "안녕하세요! こんにちは!";

    public static void Build()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var root = canvas.Transform;

        var bar = Box("TopBar", root, 0, 1170, 720, 110).GameObject.AddComponent<Image>();
        bar.Color = new Color(0.08f, 0.1f, 0.16f, 0.55f);
        Box("Coin", root, 24, 1190, 70, 70).GameObject.AddComponent<Image>().Sprite = new Sprite("images/coin");
        Label("txt_gold", root, 106, 1190, 300, 70, "0", 46, Color.White, TextAnchor.MiddleLeft, bold: true);
        Box("B_Sound", root, 626, 1190, 70, 70).GameObject.AddComponent<Image>().Sprite = new Sprite("icons/sound");

        var panel = Box("Panel", root, 40, 40, 640, 260);
        var face = panel.GameObject.AddComponent<Image>();
        face.Type = ImageType.Sliced;
        face.Color = Color.FromHex(0xFFF6E5);
        Label("Text_Korean", panel.Transform, 24, 196, 592, 48, "스테이지 1 — 캔을 모두 쓰러뜨리세요", 32, Color.FromHex(0x3A3A3A));
        Label("Text_Japanese", panel.Transform, 24, 148, 592, 48, "ステージ１ — 缶を全部倒そう", 32, Color.FromHex(0x3A3A3A));
        var greeting = Label("txt_greeting", panel.Transform, 24, 24, 300, 110, Greeting, 34, Color.FromHex(0xE0662B), bold: true);

        // The right edge, 350 + 266 = 616, leaves the same margin of 24 in the 640-wide panel that
        // the greeting has on its left.
        var buttonRt = Box("B_Greet", panel.Transform, 350, 24, 266, 110);
        buttonRt.GameObject.AddComponent<Image>().Color = Color.FromHex(0x2ECC71);
        var button = buttonRt.GameObject.AddComponent<Button>();
        Label("B_Greet_Text", buttonRt.Transform, 0, 8, 266, 102, "Greet 인사", 36, Color.White, TextAnchor.MiddleCenter, bold: true);
        // The label's own text is the state: Greeting turns into Answer, and anything else turns
        // back into Greeting, so two presses restore the start.
        button.OnClick.AddListener(() => greeting.text = greeting.text == Greeting ? Answer : Greeting);
    }

    static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        // With anchors and pivot all in the lower-left corner, (x, y) is the box's own lower-left
        // corner and the size delta is its full size.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    static Text Label(string name, Transform parent, float x, float y, float w, float h, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Box(name, parent, x, y, w, h).GameObject.AddComponent<Text>();
        t.text = text; t.FontSize = size; t.Color = color; t.Alignment = alignment; t.Bold = bold;
        return t;
    }
}
