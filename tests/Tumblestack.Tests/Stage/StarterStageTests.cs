/*
 * Plays the ten numbered stages in the real game and reads the stage files themselves. One test
 * feeds a kept script of throws to the game and then inspects the panels, the stored record and
 * GD.json; another lets the stacks stand untouched. The remaining tests read the files through
 * StageCatalog and StageFileReader, looking for missions and for the full range of mechanics, or
 * open stage 1 with a prepared record. Each played test owns its game and disposes it at the end.
 */
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Data;
using Tumblestack.Game.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>The shipped stages, played as shipped.</summary>
[Collection("game")]
public class StarterStageTests
{
    public static TheoryData<int> Stages => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    /// <summary>Each stage is cleared by its kept script, with balls to spare, and the clear is paid and stored.</summary>
    [Theory, MemberData(nameof(Stages))]
    public void Kept_script_clears_the_stage_within_its_balls(int number)
    {
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Stage", "Scripts", $"stage{number:000}.json"));
        using var game = new TestGame(scene: number, script: script);
        var steps = Tumblestack.Headless.Script.Parse(script);
        var gm = StageRig.Manager;
        int allowance = gm.stageBallCount;
        int continues = 0;
        // Goes on for 150 frames, five seconds, after the last scripted frame so the final throw
        // can land and the result can open. Single frames are run so that a continue panel that
        // opens and closes in between is still noticed.
        for (int f = 0; f < steps.LastFrame + 150; f++)
        {
            game.Run(1);
            if (gm.countinuePanel!.ActiveSelf) continues++;
        }

        var record = GameDataControl.Instance.game_Data;
        Assert.True(gm.isShowResultPop, $"stage {number} not cleared: {GameObject.CountWithTag("can")} cans left");
        Assert.True(gm.resultPanel!.ActiveSelf);
        Assert.False(gm.failPanel!.ActiveSelf);
        Assert.Equal(0, continues);
        Assert.True(steps.Steps.Count <= allowance);
        Assert.InRange(record.m_ClearStageInfo[number - 1], 1, 3);
        // The whole balance is compared with the reward of this one clear, which works only
        // because the record starts without gold.
        Assert.Equal(GameManager.Gold(record.m_ClearStageInfo[number - 1], 0), record.m_Gold);
        var saved = File.ReadAllText(Path.Combine(game.DataDir, "GD.json"));
        Assert.Contains($"\"m_Gold\": {record.m_Gold}", saved);
    }

    /// <summary>Left alone for a minute, every stack stands where it settled: no jitter, no slow collapse.</summary>
    [Theory, MemberData(nameof(Stages))]
    public void Stacks_stand_still_until_hit(int number)
    {
        using var game = new TestGame(scene: number);
        game.Run(30);
        // The list is a snapshot taken after one second of settling, so a can destroyed later
        // stays in it and is caught by IsDestroyed.
        var cans = game.Engine.Objects.Where(o => o.Tag is "can" or "skull").ToList();
        var settled = cans.Select(c => c.Transform.Position).ToList();
        game.Run(1800);
        for (int i = 0; i < cans.Count; i++)
        {
            Assert.False(cans[i].IsDestroyed, $"{cans[i].Name} fell");
            // Measured against the settled place, not the previous frame, so a creep too small to
            // see per frame still adds up over the 1800 frames.
            Assert.True(System.Numerics.Vector3.Distance(settled[i], cans[i].Transform.Position) < 0.05f,
                $"{cans[i].Name} drifted from {settled[i]} to {cans[i].Transform.Position}");
        }
        Assert.False(StageRig.Manager.failPanel!.ActiveSelf);
    }

    /// <summary>Every shipped stage tells its mission in every shipped language.</summary>
    [Fact]
    public void Every_shipped_stage_has_its_mission_in_every_shipped_language()
    {
        var languages = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets"), "localization_*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)["localization_".Length..]).ToList();
        Assert.Equal(14, languages.Count);
        foreach (var (number, path) in StageCatalog.Files(StageCatalog.Folder))
        {
            var stage = StageFileReader.Read(path, number);
            var missing = languages.Where(l => !stage.Missions.ContainsKey(l)).ToList();
            Assert.True(missing.Count == 0, $"stage {number} has no mission in {string.Join(", ", missing)}");
        }
    }

    [Theory]
    [InlineData("localization_de.json", "Wirf alle sechs Dosen vom Tisch.")]
    [InlineData("localization_ko.json", "테이블 위의 캔 여섯 개를 모두 떨어뜨리세요.")]
    [InlineData("localization_en.json", "Knock all six cans off the table.")]
    public void The_mission_panel_speaks_the_players_language(string table, string mission)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("GD.json"), JsonUtility.ToJson(new GameDataControl.Game_Data { m_Language = table, m_BGMSound = true }));
        using var game = new TestGame(scene: 1, dataDir: dir.Path);
        game.Run(1);
        Assert.Equal(mission, GameObject.Find("MissionText")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Every_shipped_file_reads_and_together_they_use_every_mechanic()
    {
        var files = StageCatalog.Files(StageCatalog.Folder);
        // Take(10) lets further files follow, but the first ten must be numbered 1 to 10 in that
        // order.
        Assert.Equal(Enumerable.Range(1, 10), files.Select(f => f.Number).Take(10));
        var stages = files.Select(f => StageFileReader.Read(f.Path, f.Number)).ToList();
        var cans = stages.SelectMany(s => s.Cans).Select(c => c.Kind).ToHashSet();
        Assert.Equal(new[] { CanKind.Can, CanKind.Bomb, CanKind.Skull }.ToHashSet(), cans);
        Assert.Contains(stages, s => s.WindLeft);
        Assert.Contains(stages, s => s.WindRight);
        // Each obstacle adds its component name and one "Component.key" entry per setting;
        // ObstacleControl1 with the key isMDoorL yields "ObstacleControl1" and
        // "ObstacleControl1.isMDoorL". Only keys are collected, so a setting counts whatever its
        // value.
        var settings = stages.SelectMany(s => s.Obstacles).SelectMany(o => o.Settings.Keys.Select(k => o.Component + "." + k).Append(o.Component)).ToHashSet();
        foreach (var needed in new[] { "ObstacleControl", "ObstacleControl1.isMDoorL", "ObstacleControl1.isMDoorRFast", "ObstacleHorizon", "ObstacleHorizonPublic",
                     "ObstacleVertical", "ObstacleZaxisPublic", "ObstacleRotate", "ObstacleControl1.isTurnOtc", "ObstacleControl1.isTurnOtcHrz", "ObstacleControl1.isTurnOtcHrzSpeed" })
            Assert.Contains(needed, settings);
        Assert.True(stages[0].Obstacles.Count == 0 && !stages[0].WindLeft && !stages[0].WindRight, "stage 1 is the gentle one");
    }
}
