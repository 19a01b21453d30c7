
namespace Tumblestack.Tests.EngineLayer;

public class EngineSmokeTests
{
    [Fact]
    public void A_fresh_engine_runs_frames()
    {
        var dir = Directory.CreateTempSubdirectory("ts-").FullName;
        using var engine = new Platform.Core.Engine(new EngineOptions { DataDir = dir, LogToStderr = false });
        var go = new GameObject("probe");
        for (int i = 0; i < 3; i++) engine.Frame(1 / 30f);
        Assert.Equal(3, engine.Clock.FrameCount);
        Assert.Same(go, GameObject.Find("probe"));
    }

    /// <summary>The input state keeps a slot for every key, its count written out by hand.</summary>
    [Fact]
    public void Every_key_has_a_slot_in_the_input_state()
    {
        Assert.Equal(Platform.Input.Input.KeyCount, Enum.GetValues<KeyCode>().Max(k => (int)k) + 1);
    }
}
