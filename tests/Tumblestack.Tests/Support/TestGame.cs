using Tumblestack.Headless;

namespace Tumblestack.Tests.Support;

/// <summary>The real game under the headless host on a fresh data folder.</summary>
public sealed class TestGame : IDisposable
{
    readonly TempDir? ownDir;
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public Platform.Core.Engine Engine => Host.Engine;

    public TestGame(int? scene = null, string? script = null, string? language = "English", string? dataDir = null, DateTime? clock = null,
        Action<Platform.Core.Engine>? install = null)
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
            ExtraInstall = install,
        });
    }

    public void Run(int frames) => Host.Run(frames);

    public void Dispose()
    {
        Host.Dispose();
        ownDir?.Dispose();
    }
}
