using Tumblestack.Cli;
using Tumblestack.Hosting;
using Tumblestack.Platform.Core;

namespace Tumblestack;

internal static class Program
{
    public static int Main(string[] args) => Run(args);

    /// <summary>The whole run; tests pass <paramref name="install"/> to add scenes of their own.</summary>
    internal static int Run(string[] args, Action<Engine>? install = null)
    {
        // Tools that run the game themselves, instead of options for one game.
        if (args.Length > 0 && args[0] == "solve") return Tools.SolveCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "validate-stages") return Tools.ValidateStagesCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "export-replay") return Tools.ExportReplayCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] is "install" or "uninstall") return Tools.Install.InstallCommand.Run(args[0], args[1..]);
        if (args.Length > 0 && args[0] == "icons") return Tools.Install.IconsCommand.Run(args[1..]);
        CommandLine cl;
        GameLaunch launch;
        // A replay played without --data-dir plays as a new player, in a folder that goes with the run: it pays and saves
        // nothing of the player's own.
        DirectoryInfo? replayFolder = null;
        try
        {
            try
            {
                cl = CommandLine.Parse(args);
                if (cl.Help) { Console.Out.WriteLine(CommandLine.Usage); return GameRun.Done; }
                launch = cl.Launch(() => (replayFolder = Directory.CreateTempSubdirectory("tumblestack-replay-")).FullName) with { ExtraInstall = install };
            }
            catch (UsageException e)
            {
                Console.Error.WriteLine(e.Message);
                return GameRun.Refused;
            }
            return cl.Headless
                ? HeadlessHost.RunToEnd(launch, cl.Frames, cl.StateFile)
                : Window.WindowHost.Run(launch, cl.Frames, cl.StateFile, cl.Fps, cl.ScreenshotFile);
        }
        finally
        {
            try { replayFolder?.Delete(recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
