using System.Security.Cryptography;
using System.Text;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting;

/// <summary>
/// The id of this build of the game, as far as a run is concerned: a replay recorded by one build re-plays only on
/// the same one, because the same input makes the same run only with the same code and data. It covers the code
/// that steps a run — the engine layer, the game, the host core (frame timing, the input driver) and the physics
/// library, each by its module version id, which the compiler derives from the module's content — and the shipped
/// settings (the advertising stand-in's timing and rewards take part in a stage). It leaves out what does not shape
/// a run: the window, the localization tables, the tools. Stage files are named by their own fingerprint in a replay.
/// 32 lowercase hex digits.
/// </summary>
public static class BuildId
{
    static readonly Lazy<string> current = new(Compute);

    public static string Current => current.Value;

    static string Compute()
    {
        var parts = new StringBuilder();
        foreach (var type in (Type[])[typeof(Platform.Core.Engine), typeof(Game.Stage.GameManager), typeof(GameRun), typeof(Jitter2.World)])
            parts.Append(type.Assembly.GetName().Name).Append(' ').Append(type.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Append('\n');
        byte[] settings;
        try { settings = BoundedFile.ReadAllBytes(Settings.ShippedFile, BoundedFile.DataFileLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { settings = []; }
        var text = Encoding.UTF8.GetBytes(parts.ToString());
        var hash = SHA256.HashData([.. text, .. SHA256.HashData(settings)]);
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }
}
