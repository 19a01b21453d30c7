using System.Globalization;

namespace Tumblestack.Bench;

/// <summary>
/// The measurements that need a process of their own (a window, a fresh start, a server): the bench runs itself with
/// "child …" and reads the one line the child prints (<see cref="Sample"/>). The bare ones touch nothing of the game.
/// </summary>
internal static class Child
{
    public static int Run(string[] args, string dir)
    {
        int Int(int i, int fallback) => args.Length > i && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
        double Real(int i, double fallback) => args.Length > i && double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
        return args[0] switch
        {
            "game-window" => GameWindow.Run(GameWindow.Options.Parse(args[1..]), dir),
            "snapshot" => SnapshotWriter.Write(Int(1, 0), args[2], dir),
            "draw-lit" => LitReference.Draw(args[1], Int(2, 300), Int(3, 0), args.Length > 4 ? args[4] : null),
            "bare-idle" => BareRaylib.Idle(Int(1, 30), Real(2, 3), Real(3, 10)),
            "bare-window" => BareRaylib.Window(),
            "bare-physics" => BareRaylib.Physics(),
            "bare-kestrel" => BareKestrel.Run(),
            _ => 2,
        };
    }
}
