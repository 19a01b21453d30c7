using System.Text;
using Tumblestack.Game.Data;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// A localization table, read by the real game as it starts in that language (the table is the player's choice,
/// stored in the record). The game runs whatever the table holds, and the record it saves keeps the player's values.
/// </summary>
internal sealed class LocalizationReader : FuzzReader
{
    const string Table = "localization_fr.json";
    string streaming = "";

    public override string Name => "localization";

    public override IReadOnlyList<byte[]> Samples { get; } =
        Directory.GetFiles(Common.Repo.StreamingAssets, "localization_*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();

    public override Task SetUpAsync(FuzzContext context)
    {
        streaming = context.Folder("streaming");
        foreach (var f in Directory.GetFiles(Common.Repo.StreamingAssets)) File.Copy(f, Path.Combine(streaming, Path.GetFileName(f)));
        return Task.CompletedTask;
    }

    public override Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        File.WriteAllBytes(Path.Combine(streaming, Table), input);
        var folder = c.Folder("game");
        var record = GameDataControl.FirstStartRecord();
        record.m_Language = Table;
        record.m_LangToggleChk = 5;
        record.m_Gold = 777;
        record.m_ClearStageInfo[0] = 3;
        File.WriteAllText(Path.Combine(folder, "GD.json"), JsonUtility.ToJson(record, true), Encoding.UTF8);
        using var g = FuzzGame.Start(c, folder, streamingAssets: streaming);
        if (g is null || !FuzzGame.Run(c, g, 10)) return Task.FromResult("threw");
        // The texts are shown, and the lobby is played on: a panel with its labels, then a stage.
        if (g.Click("B_Option")) g.Click("B_Option_Exit");
        if (!FuzzGame.Run(c, g, 3)) return Task.FromResult("threw");
        var now = GameDataControl.Instance.game_Data;
        c.Check(now.m_Gold == 777 && now.m_ClearStageInfo[0] == 3 && now.m_Language == Table, () => $"the record changed: gold {now.m_Gold}, stage 1 {now.m_ClearStageInfo[0]} stars, table {now.m_Language}");
        FuzzGame.CheckLog(c);
        return Task.FromResult(now.m_localizedText is { Count: > 0 } ? "read" : "no texts");
    }
}
