/*
 * Exercises Game_Data and its Game_MGR component: masked currency, the defaults of a new record,
 * and saving to a file. Tests that need a manager attach it to a GameObject while a BareEngine is
 * alive, and that engine also supplies the data folder.
 */
using Tumblestack.Game.Data;

namespace Tumblestack.Tests.Data;

public class LegacyDataTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(-5)]
    public void Gold_and_jewels_read_back_through_the_mask_and_are_never_stored_plain(int amount)
    {
        using var e = new BareEngine();
        var mgr = new GameObject("mgr").AddComponent<Game_Data.Game_MGR>();
        mgr.Gold = amount;
        mgr.Jewel = amount;
        Assert.Equal(amount, mgr.Gold);
        Assert.Equal(amount, mgr.Jewel);
        Assert.NotEqual(amount, mgr.m_GD.m_Gold);
        // The stored value is the amount XORed with Mask, so an amount of 0 is stored as Mask
        // itself.
        Assert.Equal(amount ^ Game_Data.Game_MGR.Mask, mgr.m_GD.m_Gold);
    }

    [Fact]
    public void A_new_record_has_picture_one_and_everything_else_zero()
    {
        var r = new Game_Data();
        Assert.Equal((0, 0, 0, false, false, 1, false), (r.m_Select_Car, r.m_Jewel, r.m_Gold, r.m_bMusic, r.m_bSound, r.m_Select_Pic, r.m_bNoAD));
    }

    [Fact]
    public void Save_and_load_round_trip_through_base64_in_legacy_dat_and_never_touch_GD_json()
    {
        using var e = new BareEngine();
        var mgr = new GameObject("mgr").AddComponent<Game_Data.Game_MGR>();
        mgr.Load(); // no file yet: logs and creates it
        Assert.True(Debug.Contains("게임 데이터 없음."));
        var file = Path.Combine(e.DataDir, "legacy.dat");
        Assert.True(File.Exists(file));
        mgr.Gold = 1234;
        mgr.Select_Pic = 3;
        mgr.Save();
        var json = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(file)));
        Assert.StartsWith("{\"m_Select_Car\":0,\"m_Jewel\":", json);
        // Changed in memory only, so the 1234 read below has to come from the file.
        mgr.Gold = 0;
        mgr.Load();
        Assert.Equal(1234, mgr.Gold);
        Assert.Equal(3, mgr.Select_Pic);
        Assert.False(File.Exists(Path.Combine(e.DataDir, "GD.json")));
        // A percent sign is outside the base64 alphabet, so decoding fails; Load must not throw
        // and must leave the 1234 already in memory.
        File.WriteAllText(file, "%%% not base64");
        mgr.Load();
        Assert.Equal(1234, mgr.Gold);
    }
}
