using Tumblestack.Hosting;

namespace Tumblestack.Tests.Support;

/// <summary>A bare engine with no game in it, for tests of the engine layer itself; input goes through the same driver as the game's.</summary>
internal sealed class BareEngine : IDisposable
{
    readonly TempDir dir = new();
    public Platform.Core.Engine Engine { get; }
    public InputDriver Driver { get; }

    public BareEngine(DateTime? clock = null, string? language = "English", string? streamingAssets = null, string? dataDir = null,
        int width = 720, int height = 1280)
    {
        DataDir = dataDir ?? dir.Path;
        Engine = new Platform.Core.Engine(new EngineOptions
        {
            DataDir = DataDir,
            LogToStderr = false,
            Clock = clock,
            Language = language,
            StreamingAssetsDir = streamingAssets ?? System.IO.Path.Combine(dir.Path, "streaming"),
            ScreenWidth = width,
            ScreenHeight = height,
        });
        Driver = new InputDriver(Engine);
    }

    public string DataDir { get; }

    /// <summary>Runs frames of exactly 1/30 s, with the driver's input for each.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Driver.BeforeFrame();
            Engine.Frame(GameRun.FixedFrameTime);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        dir.Dispose();
    }
}
