using Tumblestack.Headless;
using Tumblestack.Platform.Engine;

namespace Tumblestack.Tests.Support;

/// <summary>A throw-away data folder for one test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ts-test-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

/// <summary>A bare engine with no game in it, for tests of the engine layer itself.</summary>
public sealed class BareEngine : IDisposable
{
    readonly TempDir dir = new();
    public Platform.Engine.Engine Engine { get; }

    public BareEngine(DateTime? clock = null, string? language = "English", string? streamingAssets = null, string? dataDir = null)
    {
        DataDir = dataDir ?? dir.Path;
        Engine = new Platform.Engine.Engine(new EngineOptions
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

/// <summary>The real game under the headless host on a fresh data folder.</summary>
public sealed class TestGame : IDisposable
{
    readonly TempDir? ownDir;
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public Platform.Engine.Engine Engine => Host.Engine;

    public TestGame(int? scene = null, string? script = null, string? language = "English", string? dataDir = null, DateTime? clock = null)
    {
        if (dataDir is null) { ownDir = new TempDir(); dataDir = ownDir.Path; }
        DataDir = dataDir;
        Host = HeadlessHost.Start(new GameLaunch
        {
            DataDir = dataDir,
            Scene = scene,
            Language = language,
            Clock = clock,
            Script = script is null ? null : Script.Parse(script),
            LogToStderr = false,
        });
    }

    public void Run(int frames) => Host.Run(frames);

    public void Dispose()
    {
        Host.Dispose();
        ownDir?.Dispose();
    }
}
