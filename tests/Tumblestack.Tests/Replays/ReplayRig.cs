using System.Globalization;
using System.Text;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Replays;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Tests.Replays;

/// <summary>What the replay tests share: a stage's state to the last bit, and a replay re-played headless.</summary>
internal static class ReplayRig
{
    /// <summary>Frames the open stage has run.</summary>
    public static int StageFrames(Platform.Core.Engine engine) => engine.Clock.FrameCount - StageAttempts.For(engine).Current!.StartFrame;

    /// <summary>
    /// The stage as it stands, exactly: the controller's fields and every active body's place and turn (all their bits),
    /// what is tagged, and the attempt so far.
    /// </summary>
    public static string Fingerprint(Platform.Core.Engine engine, System.Text.Json.Nodes.JsonObject state)
    {
        var text = new StringBuilder();
        foreach (var key in new[] { "gameManager", "tags", "attempt" }) text.Append(key).Append(": ").Append(state[key]?.ToJsonString()).Append('\n');
        foreach (var go in engine.Objects)
        {
            if (!go.ActiveInHierarchy || go.GetComponent<Collider>() is null) continue;
            var p = go.Transform.Position;
            var r = go.Transform.Rotation;
            text.Append(go.Name).Append(' ').Append(Bits(p.X)).Append(' ').Append(Bits(p.Y)).Append(' ').Append(Bits(p.Z))
                .Append(' ').Append(Bits(r.X)).Append(' ').Append(Bits(r.Y)).Append(' ').Append(Bits(r.Z)).Append(' ').Append(Bits(r.W)).Append('\n');
        }
        return text.ToString();
    }

    static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>Re-plays <paramref name="replay"/> headless for <paramref name="frames"/> frames (a new player) and fingerprints its stage.</summary>
    public static string Replayed(Replay replay, int frames, string? settings = null)
    {
        using var dir = new TempDir();
        string? settingsFile = null;
        if (settings is not null) File.WriteAllText(settingsFile = dir.File("settings.json"), settings);
        var launch = new GameLaunch { DataDir = dir.File("data"), Language = "English", LogToStderr = false, SettingsFile = settingsFile }.WithReplay(replay);
        using var host = HeadlessHost.Start(launch);
        host.Run(frames);
        Assert.Equal(frames, StageFrames(host.Engine));
        return Fingerprint(host.Engine, host.State());
    }

    /// <summary>The stage's last replay in the data folder.</summary>
    public static Replay Last(string dataDir, int stage)
        => new ReplayStore(dataDir).Last(stage) ?? throw new Xunit.Sdk.XunitException($"no replays/stage{stage:000}-last.json that reads");
}
