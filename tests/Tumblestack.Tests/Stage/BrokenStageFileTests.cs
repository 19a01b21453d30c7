/*
 * Starts games on a temporary folder of stage files, some with faults, and checks which scene ends
 * up active and what the log says. The files are written first, then StageCatalog.Install reads
 * the folder while the game is being set up, and the scene number picks the stage file with the
 * same number. A faulty stage must lead to build index 0, the lobby, with an error that names the
 * file and the place of the fault.
 */
using Tumblestack.Game.Content.Stage;

namespace Tumblestack.Tests.Stage;

/// <summary>A shipped file with a fault: the game says which and why, and shows the lobby.</summary>
public class BrokenStageFileTests
{
    [Fact]
    public void Scene_of_a_broken_file_logs_the_problem_and_shows_the_lobby()
    {
        using var folder = new TempDir();
        // This is well-formed JSON with every value of the right type; only the empty list of cans
        // makes it unusable.
        File.WriteAllText(folder.File("stage042.json"), """{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [] }""");
        // Neither JSON nor named like a stage, so the install has to get past it for the checks
        // below to be reached.
        File.WriteAllText(folder.File("notes.json"), "not a stage");
        using var game = new TestGame(scene: 42, install: e => StageCatalog.Install(e, folder.Path));
        game.Run(2);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("stage file stage042.json: has no cans to knock off"));
        Assert.Contains(Debug.Lines, l => l.Text.EndsWith("showing the lobby instead"));
    }

    /// <summary>A wrong type inside a file costs that stage only: the game starts, the other stages play.</summary>
    [Fact]
    public void A_wrong_type_in_one_file_leaves_the_start_and_the_other_stages_alone()
    {
        using var folder = new TempDir();
        File.WriteAllText(folder.File("stage041.json"), StageRig.OneCan);
        // A number in quotes here and a null in the next file are both the first element of
        // cans[0].position, so both errors must give that path.
        File.WriteAllText(folder.File("stage042.json"), """{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "position": ["0", -0.8, 7] } ] }""");
        File.WriteAllText(folder.File("stage043.json"), """{ "format": 1, "stageBallCount": 5, "ballForce": 3, "mission": "m", "cans": [ { "position": [null, -0.8, 7] } ] }""");
        using (var game = new TestGame(scene: 41, install: e => StageCatalog.Install(e, folder.Path)))
        {
            game.Run(2);
            Assert.Equal(41, game.Engine.Scenes.Active.BuildIndex);
            // Scene 41 is the one open, yet the faults of 42 and 43 are in the log: the files must
            // be checked without waiting for their scenes.
            Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("stage file stage042.json: cans[0].position"));
            Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("stage file stage043.json: cans[0].position"));
        }
        using (var game = new TestGame(scene: 43, install: e => StageCatalog.Install(e, folder.Path)))
        {
            game.Run(2);
            Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);
        }
    }
}
