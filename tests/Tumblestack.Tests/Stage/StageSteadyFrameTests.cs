namespace Tumblestack.Tests.Stage;

/// <summary>A stage in steady play (balls waiting, obstacles moving, the pointer resting or held) allocates nothing per frame.</summary>
public class StageSteadyFrameTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(10, true)]
    public void Steady_stage_frames_allocate_nothing(int stage, bool pointerHeld)
    {
        using var game = new TestGame(scene: stage);
        if (pointerHeld) game.Driver.Press(new Vector2(360, 900));
        else game.Driver.Move(new Vector2(360, 900));
        game.Run(150); // the queue fills, the stack settles, every path runs once
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Run(300);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.True(perFrame == 0, $"{perFrame} bytes allocated per frame");
    }
}
