using Tumblestack.Cli;
using Tumblestack.Headless;
using Tumblestack.Platform.Core;

namespace Tumblestack;

public static class Program
{
    public static int Main(string[] args) => Run(args);

    /// <summary>The whole run; tests pass <paramref name="install"/> to add scenes of their own.</summary>
    internal static int Run(string[] args, Action<Engine>? install = null)
    {
        // Tools that run the game themselves, instead of options for one game.
        if (args.Length > 0 && args[0] == "solve") return Tools.SolveCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "validate-stages") return Tools.ValidateStagesCommand.Run(args[1..]);
        CommandLine cl;
        GameLaunch launch;
        try
        {
            cl = CommandLine.Parse(args);
            if (cl.Help) { Console.Out.WriteLine(CommandLine.Usage); return 0; }
            launch = GameLaunch.From(cl) with { ExtraInstall = install };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        return cl.Headless ? RunHeadless(cl, launch) : RunWindow(cl, launch);
    }

    static int RunHeadless(CommandLine cl, GameLaunch launch)
    {
        HeadlessHost host;
        try { host = HeadlessHost.Start(launch); }
        catch (UsageException e) { Console.Error.WriteLine(e.Message); return 2; }
        int frames = cl.Frames ?? (launch.Script is { } s ? s.LastFrame + 1 : 300);
        int code = 0;
        try { host.Run(frames); }
        catch (Exception e)
        {
            Debug.LogError($"the game threw at frame {host.Frame}: {e}");
            code = 1;
        }
        try
        {
            StateWriter.Write(host.State(), cl.StateFile ?? "-");
        }
        finally
        {
            try { host.Dispose(); }
            catch (Exception e) { Debug.LogError($"shutdown failed: {e}"); code = 1; }
        }
        return code;
    }

    static int RunWindow(CommandLine cl, GameLaunch launch) => Window.WindowHost.Run(cl, launch);
}
