using Raylib_cs;
using Tumblestack.Window;

namespace Tumblestack.Tests.Window;

public class WindowInputTests
{
    // A 1000 × 1000 window with the 9:16 frame letterboxed in its middle (bars left and right).
    static readonly Rectangle Frame = new(218.75f, 0, 562.5f, 1000);

    [Theory]
    [InlineData(218.75f, 0f, 0f, 1280f)]        // the frame's top-left corner is the top of the reference screen
    [InlineData(781.25f, 1000f, 720f, 0f)]      // its bottom-right corner is (720, 0): y counts up from the bottom
    [InlineData(500f, 500f, 360f, 640f)]        // the centre
    [InlineData(500f, 750f, 360f, 320f)]        // three quarters down the window is a quarter up the screen
    [InlineData(100f, 500f, -152f, 640f)] // on the left bar: off the reference screen, not clamped onto it
    public void Window_pixels_become_reference_pixels_with_y_up(float wx, float wy, float rx, float ry)
    {
        var p = WindowInput.ToReference(new Vector2(wx, wy), Frame, 720, 1280);
        Assert.Equal(rx, p.X, 0.01f);
        Assert.Equal(ry, p.Y, 0.01f);
    }
}
