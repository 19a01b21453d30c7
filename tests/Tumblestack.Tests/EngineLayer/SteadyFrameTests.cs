namespace Tumblestack.Tests.EngineLayer;

public class SteadyFrameTests
{
    /// <summary>
    /// The frame loop (lookups, component steps, routines, physics) allocates nothing once play is steady.
    /// A few bytes are allowed for one-off runtime work (tiered compilation) that lands on this thread.
    /// </summary>
    [Fact]
    public void The_steady_frame_loop_allocates_nothing()
    {
        using var game = new TestGame(scene: Game.Content.TumblestackGame.DemoSceneIndex);
        game.Run(150); // let the stack settle and every path run once
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Run(300);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.True(perFrame == 0, $"{perFrame} bytes allocated per frame");
    }
}
