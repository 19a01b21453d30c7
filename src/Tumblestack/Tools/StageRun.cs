using System.Numerics;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Data;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Physics;
using Tumblestack.Platform.Rendering;

namespace Tumblestack.Tools;

/// <summary>
/// One game of one stage under the headless host, driven by throws exactly as a script file drives it: every
/// throw is a swipe through the host's input driver, made just before its frame as the script player makes
/// it, so the throws a run records replay to the same game from a file.
/// </summary>
internal sealed class StageRun : IDisposable
{
    readonly HeadlessHost host;
    readonly List<SolutionThrow> throws = new();
    int quietFrames;

    public int Stage { get; }
    public GameManager Manager { get; }
    public IReadOnlyList<SolutionThrow> Throws => throws;
    public int Frame => host.Frame;

    StageRun(int stage, HeadlessHost host)
    {
        Stage = stage;
        this.host = host;
        Manager = GameObject.Find("GameManager")?.GetComponent<GameManager>()
            ?? throw new InvalidOperationException($"scene {stage} is not a stage");
    }

    /// <summary>
    /// Opens stage <paramref name="stage"/> on a fresh record in <paramref name="dataDir"/>: the shipped file, or
    /// the one of that number in <paramref name="folder"/>.
    /// </summary>
    public static StageRun Start(int stage, string dataDir, string? folder = null)
    {
        Directory.CreateDirectory(dataDir);
        foreach (var old in Directory.EnumerateFiles(dataDir)) File.Delete(old);
        var host = HeadlessHost.Start(new GameLaunch
        {
            DataDir = dataDir,
            Scene = stage,
            Language = "English",
            Clock = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local),
            LogToStderr = false,
            ExtraInstall = folder is null ? null : e => StageCatalog.Install(e, folder),
        });
        try { return new StageRun(stage, host); }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    public void Step()
    {
        host.Step();
        quietFrames = Quiet() ? quietFrames + 1 : 0;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Plays a throw recorded earlier: waits for its frame, swipes, and runs until the release.</summary>
    public void Play(SolutionThrow t)
    {
        if (t.Frame < Frame) throw new InvalidOperationException($"throw at frame {t.Frame} comes after frame {Frame}");
        while (Frame < t.Frame) Step();
        throws.Add(t);
        host.Driver.Swipe(t.From, t.To, t.Frames);
        while (Frame <= t.Frame + t.Frames) Step();
    }

    /// <summary>Throws the front ball now, at <paramref name="point"/>, with a swipe of <paramref name="frames"/> frames.</summary>
    public SolutionThrow ThrowAt(Vector3 point, int frames)
    {
        var ball = FrontBall ?? throw new InvalidOperationException("no ball waits at the throwing spot");
        int wind = Manager.isWindAttLeft ? -1 : Manager.isWindAttRight ? 1 : 0;
        var (from, to) = ThrowAim.Swipe(Camera.Main!, ball.Transform.Position, Manager.ballForce, StageLayout.BallMass, point, frames, wind);
        var t = new SolutionThrow(Frame, from, to, frames).Rounded();
        Play(t);
        return t;
    }

    /// <summary>The ball at the front of the queue, when it has come to rest at the throwing spot.</summary>
    public GameObject? FrontBall
    {
        get
        {
            if (Manager.realBall.Count == 0) return null;
            var ball = Manager.realBall[0];
            if (ball == null || ball.IsDestroyed) return null;
            var body = ball.GetComponent<Rigidbody>();
            bool resting = Vector3.Distance(ball.Transform.Position, StageLayout.ThrowSpot) < 0.05f
                && (body == null || body.Velocity.Length() < 0.2f);
            return resting ? ball : null;
        }
    }

    /// <summary>Runs until a ball waits at the throwing spot (false if none comes within <paramref name="limit"/> frames).</summary>
    public bool WaitForBall(int limit = 150)
    {
        for (int i = 0; i < limit && !Over; i++)
        {
            if (FrontBall != null) return true;
            Step();
        }
        return FrontBall != null && !Over;
    }

    /// <summary>Runs until nothing on the table moves any more (or <paramref name="limit"/> frames have passed).</summary>
    public void Settle(int limit = 150, int atLeast = 20)
    {
        for (int i = 0; i < limit && !Over; i++)
        {
            if (i >= atLeast && quietFrames >= 6) return;
            Step();
        }
    }

    bool Quiet()
    {
        foreach (var tag in Targets)
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
            {
                var body = go.GetComponent<Rigidbody>();
                if (body != null && !body.IsSleeping && (body.Velocity.Length() > 0.08f || body.AngularVelocity.Length() > 0.3f)) return false;
            }
        foreach (var go in GameObject.FindGameObjectsWithTag("ball"))
        {
            var flight = go.GetComponent<Ball>();
            var body = go.GetComponent<Rigidbody>();
            if (flight != null && flight.isAlreadyAddedForceOk && body != null && go.Transform.Position.Y > -3f && body.Velocity.Length() > 0.5f) return false;
        }
        return true;
    }

    static readonly string[] Targets = ["can", "skull"];

    public int CansLeft => GameObject.CountWithTag("can");
    public bool Cleared => Manager.isShowResultPop && !Failed;
    public bool Failed => Manager.failPanel != null && Manager.failPanel.ActiveSelf;
    /// <summary>The stage ends: cleared, lost to a skull, or every ball used up (the continue offer).</summary>
    public bool Over => Manager.isShowResultPop || Failed || Manager.countinuePanel != null && Manager.countinuePanel.ActiveSelf;

    /// <summary>Stars stored for this stage (0 until it is cleared).</summary>
    public int Stars
    {
        get
        {
            var info = GameDataControl.Instance.game_Data.m_ClearStageInfo;
            return Stage - 1 < info.Length ? info[Stage - 1] : 0;
        }
    }

    /// <summary>The cans (not the skull cans) still in the scene: where they are and how big.</summary>
    public IReadOnlyList<TargetCan> Cans()
    {
        var list = new List<TargetCan>();
        foreach (var go in GameObject.FindGameObjectsWithTag("can"))
        {
            var mesh = go.GetComponent<MeshRenderer>();
            var size = mesh?.Size ?? new Vector3(StageLayout.CanDiameter, StageLayout.CanHeight, StageLayout.CanDiameter);
            bool bomb = go.GetComponent<Can>()?.isBombCan == true;
            bool lying = Vector3.Transform(Vector3.UnitY, go.Transform.Rotation).Y < 0.7f;
            list.Add(new TargetCan(go.Transform.Position, size.X, size.Y, bomb, lying));
        }
        return list;
    }

    /// <summary>Every object of the running game.</summary>
    public IReadOnlyList<GameObject> Objects() => host.Engine.Objects.ToList();

    public void Dispose() => host.Dispose();
}
