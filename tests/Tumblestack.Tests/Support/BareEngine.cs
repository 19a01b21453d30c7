using Tumblestack.Headless;

namespace Tumblestack.Tests.Support;

/// <summary>A bare engine with no game in it, for tests of the engine layer itself.</summary>
public sealed class BareEngine : IDisposable
{
    readonly TempDir dir = new();
    public Platform.Core.Engine Engine { get; }

    public BareEngine(DateTime? clock = null, string? language = "English", string? streamingAssets = null, string? dataDir = null)
    {
        DataDir = dataDir ?? dir.Path;
        Engine = new Platform.Core.Engine(new EngineOptions
        {
            DataDir = DataDir,
            LogToStderr = false,
            Clock = clock,
            Language = language,
            StreamingAssetsDir = streamingAssets ?? System.IO.Path.Combine(dir.Path, "streaming"),
        });
    }

    public string DataDir { get; }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Frame(HeadlessHost.FrameTime);
    }

    public void Dispose()
    {
        Engine.Dispose();
        dir.Dispose();
    }
}
