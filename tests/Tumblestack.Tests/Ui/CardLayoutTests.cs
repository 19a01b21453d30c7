/*
 * Loads real scenes and checks that pressable controls keep their distance from the edge of the
 * card they sit on. Cards are recognised by their sprite name, then Below walks everything under
 * each one and the world rectangles are compared. Counts of cards and controls are asserted too,
 * because the loops would pass without checking anything if the sprite or the hierarchy changed.
 */
using Tumblestack.Game.Content.Catalogue;
namespace Tumblestack.Tests.Ui;

/// <summary>The cards of the lobby and of a stage, as built.</summary>
public class CardLayoutTests
{
    /// <summary>Canvas units between a card's edge and anything pressable on it.</summary>
    const float Margin = 12;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_control_on_a_card_sits_inside_it_with_a_margin(int scene)
    {
        using var game = new TestGame(scene: scene, standInStages: scene == 0 ? 10 : 0);
        game.Run(2);
        var cards = game.Engine.Objects.Where(o => o.GetComponent<Image>() is { Sprite.Name: GameSprites.Card }).ToList();
        Assert.True(cards.Count >= (scene == 0 ? 6 : 6), $"only {cards.Count} cards in scene {scene}");
        int checkedControls = 0;
        foreach (var card in cards)
        {
            var outer = card.GetComponent<RectTransform>()!.GetWorldRect();
            var inner = new Rect(outer.X + Margin, outer.Y + Margin, outer.Width - 2 * Margin, outer.Height - 2 * Margin);
            // GetComponent gives null for objects without a Selectable; OfType drops those.
            foreach (var control in Below(card.Transform).Select(t => t.GameObject.GetComponent<Selectable>()).OfType<Selectable>())
            {
                var r = control.RectTransform.GetWorldRect();
                Assert.True(r.X >= inner.X && r.XMax <= inner.XMax && r.Y >= inner.Y && r.YMax <= inner.YMax,
                    $"{control.GameObject.Name} at {r} is not inside its card {card.Transform.Parent?.GameObject.Name} {outer} with {Margin} to spare");
                checkedControls++;
            }
        }
        Assert.True(checkedControls > 10);
    }

    /// <summary>
    /// Walks depth first, each child before its own descendants, and leaves out the starting
    /// transform itself.
    /// </summary>
    static IEnumerable<Transform> Below(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            yield return child;
            foreach (var deeper in Below(child)) yield return deeper;
        }
    }
}
