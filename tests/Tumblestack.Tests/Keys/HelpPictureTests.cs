using Tumblestack.Game.Content.Catalogue;

namespace Tumblestack.Tests.Keys;

/// <summary>The how-to-play pictures of aiming and throwing show the controls of the device last played with.</summary>
public class HelpPictureTests
{
    [Fact]
    public void The_aim_and_throw_pictures_follow_the_device_last_used()
    {
        using var game = TestGame.Lobby();
        game.Click("B_Help");
        game.Run(2);
        string Pictures() => $"{Sprite("HelpPicture1")} {Sprite("HelpPicture2")}";
        string Sprite(string name) => game.Object(name).GetComponent<Image>()!.Sprite!.Name;
        Assert.Equal($"{GameSprites.HelpAim} {GameSprites.HelpThrow}", Pictures());

        game.Key(KeyCode.Tab);
        Assert.Equal($"{GameSprites.HelpAimKeys} {GameSprites.HelpThrowKeys}", Pictures());
        game.Pad(GamepadButton.DpadDown);
        Assert.Equal($"{GameSprites.HelpAimPad} {GameSprites.HelpThrowPad}", Pictures());
        game.Pointer(false, new Vector2(300, 600));
        game.Pointer(false, new Vector2(320, 610));
        Assert.Equal($"{GameSprites.HelpAim} {GameSprites.HelpThrow}", Pictures());
        // The other pictures stay what they are.
        Assert.Equal(GameSprites.HelpClear, Sprite("HelpPicture3"));
    }
}
