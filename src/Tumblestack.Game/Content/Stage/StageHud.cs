using System.Globalization;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Stage;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The play screen over the stage: the top bar (pause, gold, stage number, balls left), the can count and the wind
/// indicators under it, and the extra-ball button. What sits at a side of the screen is pinned to it, so it keeps
/// its place on a screen of any shape.
/// </summary>
public static class StageHud
{
    public const float BarHeight = 118;

    public sealed record Parts(GameObject WindLeft, GameObject WindRight, Button AdPlusBall);

    public static Parts Build(RectTransform gameUI, StageFile stage, int gold)
    {
        TopBar(gameUI, stage, gold);

        var cans = Pin("CansBox", gameUI, Top, 230, 56, 0, -BarHeight - 40);
        Paint(cans, Night.WithAlpha(0.45f));
        Label(Pin("CansCaption", cans, Left, 140, 50, 82, 0), "cansLeft", "CANS LEFT", 24, Paper);
        Label(Pin("txt_canCount", cans, Right, 70, 50, -42, 0), null, Count(stage.TargetCount), 34, Paper, bold: true);

        var windLeft = Wind("WindLeft", gameUI, TopLeft, 101, "windLeft", "<< WIND");
        var windRight = Wind("WindRight", gameUI, TopRight, -101, "windRight", "WIND >>");
        // As the stage starts: only the wind that blows is shown.
        windLeft.SetActive(stage.WindLeft);
        windRight.SetActive(stage.WindRight);

        var adPlusBall = Button(Pin("adPlusBall", gameUI, TopRight, 170, 76, -101, -230), Orange, "continueBall", "+1 BALL", 28, null);
        adPlusBall.GameObject.SetActive(false);
        return new Parts(windLeft, windRight, adPlusBall);
    }

    /// <summary>
    /// What a throw by the keys (or a gamepad) shows: a ring where it aims, and over the ball, while it is held, a power
    /// meter: a dark pill filled gold for a flick, then orange draining towards red as the hold weakens the throw.
    /// </summary>
    public static ThrowMarks Marks(RectTransform gameUI, GameManager gm)
    {
        var aim = At("KeyAim", gameUI, 0, 0, 56, 56);
        aim.Pivot = Middle;
        Picture(aim, GameSprites.AimMark);
        aim.GameObject.SetActive(false);

        var meter = At("ThrowMeter", gameUI, 0, 0, 190, 30);
        meter.Pivot = Middle;
        Paint(meter, Night.WithAlpha(0.78f), GameSprites.Pill).RaycastTarget = false;
        var fill = Paint(Inset("ThrowMeterFill", meter, 5, 5), Gold, null);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        meter.GameObject.SetActive(false);

        var marks = gameUI.GameObject.AddComponent<ThrowMarks>();
        marks.gameManager = gm;
        marks.aimMark = aim.GameObject;
        marks.meter = meter.GameObject;
        marks.fill = fill;
        marks.flickColor = Gold;
        marks.holdColor = Orange;
        marks.weakColor = Berry;
        return marks;
    }

    /// <summary>The bar across the top: pause on the left, the gold beside it, the stage in the middle, the balls on the right.</summary>
    static void TopBar(RectTransform gameUI, StageFile stage, int gold)
    {
        var bar = Band("TopBar", gameUI, BarHeight, top: true);
        Paint(bar, Night.WithAlpha(0.72f), null);
        Button(Pin("B_Back", bar, Left, 84, 84, 62, -6), Sky, null, "II", 36, null);

        var goldBox = Pin("GoldBox", bar, Left, 200, 70, 224, -6);
        Paint(goldBox, Dusk);
        Picture(Pin("GoldIcon", goldBox, Left, 54, 54, 36, 0), GameSprites.Coin);
        var topGold = Label(Pin("Gold_topUI", goldBox, Left, 130, 60, 137, 0), null, Count(gold), 34, Gold, TextAnchor.MiddleLeft, bold: true);
        // Gold paid or won while the stage runs counts to its new value.
        Motion(topGold, MotionKind.CountUp, duration: 0.6f).CountChangesOnly = true;

        var caption = Paper.WithAlpha(0.7f);
        Label(Pin("StageCaption", bar, Middle, 160, 30, 0, 22), "stage", "STAGE", 22, caption);
        Label(Pin("txt_stageNum", bar, Middle, 160, 56, 0, -16), null, Count(stage.Number), 46, Paper, bold: true);
        Label(Pin("BallCaption", bar, Right, 150, 30, -95, 22), "balls", "BALLS", 22, caption);
        Label(Pin("txt_ballCount", bar, Right, 150, 56, -95, -16), null, Count(stage.StageBallCount), 46, Paper, bold: true);
    }

    /// <summary>A wind indicator under the top bar, at one side of the screen (its centre <paramref name="dx"/> in from that side).</summary>
    static GameObject Wind(string name, RectTransform gameUI, Vector2 side, float dx, string key, string text)
    {
        var box = Pin(name, gameUI, side, 170, 56, dx, -BarHeight - 40);
        Paint(box, Sky.WithAlpha(0.85f));
        Label(Centre(name + "Text", box, 160, 50), key, text, 28, Paper, bold: true);
        return box.GameObject;
    }

    internal static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
