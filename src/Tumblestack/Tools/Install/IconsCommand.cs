using Tumblestack.Hosting;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Tools.Install;

/// <summary>
/// <c>icons --out DIR</c> writes the icon files the other systems' packages carry, painted by the same code as the
/// menu's and the window's icon: tumblestack.ico (embedded in the Windows executable) and tumblestack.icns (in the
/// macOS application bundle). The repository keeps them in src/Tumblestack/Packaging; run this after changing the
/// icon's drawing (a test says when they no longer match it).
/// </summary>
internal static class IconsCommand
{
    public const string Usage = """
        usage: Tumblestack icons --out DIR
          --out DIR   the folder to write tumblestack.ico and tumblestack.icns into (the repository's: src/Tumblestack/Packaging)
        """;

    /// <summary>The sizes the Windows icon holds: those the shell and Explorer's views ask for.</summary>
    public static IReadOnlyList<int> IcoSizes { get; } = [16, 20, 24, 32, 40, 48, 64, 256];

    public const string IcoName = "tumblestack.ico", IcnsName = "tumblestack.icns";

    public static int Run(IReadOnlyList<string> args)
    {
        string? folder = null;
        try
        {
            var read = new ToolArguments("icons", args);
            while (read.Next(out var a))
            {
                switch (a)
                {
                    case "--out": folder = read.Value(); break;
                    case "--help" or "-h": Console.Out.WriteLine(Usage); return GameRun.Done;
                    default: throw read.Fail($"unknown option '{a}'\n{Usage}");
                }
            }
            if (folder is null) throw read.Fail($"give --out DIR\n{Usage}");
            if (!Directory.Exists(folder)) throw read.Fail($"no folder {folder}");
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return GameRun.Refused;
        }
        var ico = Path.Combine(folder, IcoName);
        File.WriteAllBytes(ico, Ico());
        Console.Out.WriteLine($"wrote {ico}");
        var icns = Path.Combine(folder, IcnsName);
        File.WriteAllBytes(icns, Icns());
        Console.Out.WriteLine($"wrote {icns}");
        return GameRun.Done;
    }

    public static byte[] Ico() => IcoFile.Encode(IcoSizes.Select(size => (size, AppIcon.Rgba(size))).ToList());

    public static byte[] Icns() => IcnsFile.Encode(InstallCommand.IconPng);
}
