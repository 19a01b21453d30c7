/*
 * Checks the lobby's option panel: the language toggles and the box that switches the sound off.
 * Each test starts a lobby in its own game, acts through OptionManager or by clicking named
 * objects, and then compares the toggles with the record the game has saved. The language is
 * stored twice in that record, as a toggle number (m_LangToggleChk) and as a table file name
 * (m_Language), so most tests look at both. The controller outlives a lobby reload, which is why
 * the tests go through OptionManager.Instance again after one.
 */
using Tumblestack.Game.Lobby;

namespace Tumblestack.Tests.Lobby;

public class OptionTests
{
    /// <summary>
    /// Gives the ticked state by toggle number, so an index in the result is the same number as
    /// m_LangToggleChk.
    /// </summary>
    static bool[] Ticked(OptionManager options) => options.langChk.Select(t => t!.IsOn).ToArray();

    /// <summary>
    /// The toggles are numbered 0 to 13. The cases take one from the middle, the last one, and a
    /// number just past each kind of bound: 14 and -3 name no toggle, so nothing may be ticked.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(13, 13)]
    [InlineData(14, -1)]
    [InlineData(-3, -1)]
    public void The_panel_ticks_the_saved_language_toggle_only(int saved, int ticked)
    {
        using var game = TestGame.Lobby(record: d => d.m_LangToggleChk = saved);
        var shown = Ticked(OptionManager.Instance);
        // A ticked value of -1 equals no index, so the out-of-range cases expect false for all 14
        // toggles.
        for (int i = 0; i < 14; i++) Assert.Equal(i == ticked, shown[i]);
        // Showing the saved choice is not choosing: the table stays as it was.
        Assert.Equal("localization_en.json", game.SavedRecord.m_Language);
    }

    /// <summary>A new player finds the language they were given ticked, and the sound on.</summary>
    [Theory]
    [InlineData("Japanese", "localization_en.json", 13)]
    [InlineData("English", "localization_en.json", 13)]
    [InlineData("Korean", "localization_ko.json", 0)]
    public void On_a_first_start_the_picked_table_is_ticked_and_the_sound_is_on(string language, string table, int toggle)
    {
        // No record is prepared here, so the game makes its first-start choice from the device
        // language.
        using var game = TestGame.Lobby(language: language);
        Assert.Equal(table, game.Record.m_Language);
        Assert.Equal(toggle, game.Record.m_LangToggleChk);
        Assert.Equal(toggle, game.SavedRecord.m_LangToggleChk);
        Assert.Single(OptionManager.Instance.langChk, t => t!.IsOn);
        Assert.True(OptionManager.Instance.langChk[toggle]!.IsOn);
        Assert.True(game.SavedRecord.m_BGMSound);
        Assert.Equal(1f, game.Engine.AudioListener.Volume);
        // The box works the other way round from m_BGMSound: ticked means silent, so sound on goes
        // with an unticked box.
        Assert.False(OptionManager.Instance.soundOnOff!.IsOn);
    }

    [Fact]
    public void A_language_action_without_a_name_picks_english_and_saves()
    {
        // Starts from Spanish, toggle 4, so that a call which changed nothing could not pass for a
        // choice of English.
        using var game = TestGame.Lobby(record: d => { d.m_LangToggleChk = 4; d.m_Language = "localization_es.json"; });
        OptionManager.Instance.B_Language("");
        var saved = game.SavedRecord;
        Assert.Equal(13, saved.m_LangToggleChk);
        Assert.Equal("localization_en.json", saved.m_Language);
        Assert.True(OptionManager.Instance.langChk[13]!.IsOn);
    }

    [Fact]
    public void With_several_toggles_ticked_the_highest_is_stored()
    {
        using var game = TestGame.Lobby();
        var options = OptionManager.Instance;
        // Taken out of their group, two toggles can stay ticked at once. SetIsOnWithoutNotify
        // keeps the change handlers quiet, so nothing is saved before the direct B_Language call
        // below.
        foreach (var t in options.langChk)
        {
            t!.Group = null;
            t.SetIsOnWithoutNotify(false);
        }
        options.langChk[2]!.SetIsOnWithoutNotify(true);
        options.langChk[9]!.SetIsOnWithoutNotify(true);
        options.B_Language("localization_ru.json");
        // The number is read from the toggles and the table from the argument, each on its own: 2
        // and 9 are ticked, so 9 is stored, next to the Russian table that was passed in.
        Assert.Equal(9, game.SavedRecord.m_LangToggleChk);
        Assert.Equal("localization_ru.json", game.SavedRecord.m_Language);
    }

    [Fact]
    public void The_sound_box_silences_the_game_until_it_is_unticked_also_across_runs()
    {
        // Both runs share this folder. The first game is disposed before the second one opens, so
        // the second starts from what the first left on disk.
        using var dir = new Support.TempDir();
        using (var game = TestGame.Lobby(dataDir: dir.Path, record: d => d.m_BGMSound = true))
        {
            Assert.Equal(1f, game.Engine.AudioListener.Volume);
            game.Click("B_Option");
            game.Click("soundOnOff");
            Assert.True(OptionManager.Instance.soundOnOff!.IsOn);
            Assert.Equal(0f, game.Engine.AudioListener.Volume);
            Assert.False(game.SavedRecord.m_BGMSound);
        }
        // No record is passed this time: the silence has to come from the m_BGMSound value saved
        // by the first run.
        using (var game = TestGame.Lobby(dataDir: dir.Path))
        {
            Assert.Equal(0f, game.Engine.AudioListener.Volume);
            game.Click("B_Option");
            Assert.True(OptionManager.Instance.soundOnOff!.IsOn);
            game.Click("soundOnOff");
            Assert.Equal(1f, game.Engine.AudioListener.Volume);
            Assert.True(game.SavedRecord.m_BGMSound);
        }
    }

    [Fact]
    public void A_language_picked_in_the_panel_shows_once_the_lobby_reloads_and_the_new_panel_answers_too()
    {
        using var game = TestGame.Lobby();
        Assert.Equal("PLAY", game.Label("B_StartLobbyText"));
        game.Click("B_Language");
        game.Click("langChk5");
        // Not before the reload: labels keep their texts until their scene starts again.
        Assert.Equal("PLAY", game.Label("B_StartLobbyText"));
        game.Click("B_Language_Exit");
        // Leaving the panel starts the reload, and the frames give the new scene time to start and
        // draw its labels.
        game.Run(2);
        Assert.Equal("JOUER", game.Label("B_StartLobbyText"));
        Assert.Equal("Niveau", game.Label("Text_Stage"));
        Assert.Equal(5, game.SavedRecord.m_LangToggleChk);
        Assert.Equal("localization_fr.json", game.SavedRecord.m_Language);

        // The reloaded lobby's toggles belong to the controller that stayed, and still work.
        Assert.True(OptionManager.Instance.langChk[5]!.IsOn);
        game.Click("B_Language");
        game.Click("langChk1");
        game.Click("B_Language_Exit");
        game.Run(2);
        Assert.Equal("プレイ", game.Label("B_StartLobbyText"));
        Assert.Equal(1, game.SavedRecord.m_LangToggleChk);
        // The reload must not leave a second controller behind, or clicks and Instance could end
        // up at different ones.
        Assert.Single(EngineObject.FindObjectsOfType<OptionManager>());
    }
}
