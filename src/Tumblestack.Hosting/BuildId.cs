using System.Security.Cryptography;
using System.Text;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting;

/// <summary>
/// The id of this build of the game, as far as a run is concerned: a replay recorded by one build re-plays only on
/// the same one, because the same input makes the same run only with the same code and data. It covers the code
/// that steps a run — the sources of the engine layer, the game and the host core (frame timing, the input driver),
/// their project files and the package versions (the physics library's among them), each by its SHA-256, which the
/// build compiles in (<see cref="RunSources"/>); the physics library's module; and the shipped settings (the
/// advertising stand-in's timing and rewards take part in a stage). The same sources give the same id wherever and at
/// whatever commit they are built. It leaves out what does not shape a run: the window, the localization tables, the
/// tools, the tests. Stage files are named by their own fingerprint in a replay. 32 lowercase hex digits.
/// </summary>
public static class BuildId
{
    static readonly Lazy<string> CurrentId = new(Compute);

    public static string Current => CurrentId.Value;

    static string Compute()
    {
        var parts = new StringBuilder();
        // The build lists the files in the order it finds them, which differs between file systems.
        foreach (var file in RunSources.Files.Order(StringComparer.Ordinal)) parts.Append(file).Append('\n');
        var physics = typeof(Jitter2.World).Assembly;
        parts.Append(physics.GetName().Name).Append(' ').Append(physics.ManifestModule.ModuleVersionId.ToString("N")).Append('\n');
        byte[] settings;
        try { settings = BoundedFile.ReadAllBytes(Settings.ShippedFile, BoundedFile.DataFileLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { settings = []; }
        var text = Encoding.UTF8.GetBytes(parts.ToString());
        var hash = SHA256.HashData([.. text, .. SHA256.HashData(settings)]);
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }
}
