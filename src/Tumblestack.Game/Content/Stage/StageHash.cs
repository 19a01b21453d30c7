using System.Security.Cryptography;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The fingerprint of a stage file, "sha256:" and the SHA-256 of its bytes in lowercase hex: a replay names the file it
/// was played on, and the same throws make the same run only on the same file.
/// </summary>
public static class StageHash
{
    public const string Prefix = "sha256:";

    public static string Of(ReadOnlySpan<byte> bytes) => Prefix + Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The fingerprint of the shipped file of stage <paramref name="stage"/>; null when there is none or it cannot be read.</summary>
    public static string? OfShipped(int stage) => OfFile(Path.Combine(StageCatalog.Folder, StageCatalog.FileName(stage)));

    /// <summary>The fingerprint of a stage file, read as the game reads it (bounded); null when it cannot be read.</summary>
    public static string? OfFile(string path)
    {
        try { return Of(BoundedFile.ReadAllBytes(path, StageFileReader.MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
