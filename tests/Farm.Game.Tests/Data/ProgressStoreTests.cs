/*
 * Checks PlayerPrefSave against the raw keys it keeps in PlayerPrefs: defaults, encodings, limits
 * and key names. Tests often write through one side and read through the other, because a changed
 * key or encoding would make existing saves read wrongly.
 */
using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Tests.Data;

public class ProgressStoreTests
{
    [Fact]
    public void A_fresh_store_reads_the_defaults()
    {
        using var game = new DataTestGame();
        Assert.Equal(1, PlayerPrefSave.Level);
        Assert.Equal(75, PlayerPrefSave.MaxPeople);
        Assert.True(PlayerPrefSave.IsTutorial);
        Assert.True(PlayerPrefSave.IsFirtOpen);
        Assert.True(PlayerPrefSave.IsEnableMiniGame("v2"));
        Assert.Equal("v3", PlayerPrefSave.version_minigame);
        Assert.Equal(1f, PlayerPrefSave.GetLocalScaleX(7));
        Assert.Equal(0, Util.timeOffline);
    }

    [Fact]
    public void Boolean_keys_keep_their_stored_encodings()
    {
        using var game = new DataTestGame();
        // Stored inverted: false is written as 1, so an absent key, which reads as 0, means the
        // tutorial is still on. The delete flag below is stored directly, with 1 for true.
        PlayerPrefSave.IsTutorial = false;
        Assert.Equal(1, PlayerPrefs.GetInt("IsTutorial"));
        PlayerPrefs.DeleteKey("IsTutorial");
        Assert.True(PlayerPrefSave.IsTutorial);

        PlayerPrefSave.DeleteBuilding(4);
        Assert.Equal(1, PlayerPrefs.GetInt("IsDeleteBuilding4"));
        Assert.True(PlayerPrefSave.IsDeleteBuilding(4));

        // Text flags match lower-case true exactly, so True reads as false.
        PlayerPrefs.SetString("flag", "True");
        Assert.False(PlayerPrefSave.GetText("flag"));
        PlayerPrefSave.SetText("flag", true);
        Assert.Equal("true", PlayerPrefs.GetString("flag"));
    }

    [Fact]
    public void Counters_are_capped_and_never_wrap()
    {
        using var game = new DataTestGame();
        PlayerPrefSave.Coin = int.MaxValue;
        PlayerPrefSave.Diamond = int.MaxValue;
        PlayerPrefSave.ExpLevel = int.MaxValue;
        Assert.Equal(2147000000, PlayerPrefs.GetInt("Coin"));
        Assert.Equal(2147000000, PlayerPrefs.GetInt("Diamond"));
        Assert.Equal(2147000000, PlayerPrefs.GetInt("ExpLevel"));
        // The cast to long matters: 2147000000 + 1000000000 is 3147000000, beyond int, and must
        // reach the clamp unwrapped.
        Assert.Equal(2147000000, PlayerPrefSave.ClampCounter((long)PlayerPrefSave.Diamond + 1_000_000_000));
        PlayerPrefSave.BuildMaxPeople = -3;
        // The default of -1 separates a stored 0 from a key that was not written.
        Assert.Equal(0, PlayerPrefs.GetInt("BuildMaxPeople", -1));
    }

    [Fact]
    public void Minigame_level_is_kept_per_version()
    {
        using var game = new DataTestGame();
        PlayerPrefSave.LevelMiniGame = 4;
        Assert.Equal(4, PlayerPrefs.GetInt("LevelMiniGamev3"));
        // Changing the version selects another key, so level 4 stays under v3 and v1 starts at 0.
        PlayerPrefSave.version_minigame = "v1";
        Assert.Equal(0, PlayerPrefSave.LevelMiniGame);
    }

    [Fact]
    public void Slot_keys_are_the_word_followed_by_the_id()
    {
        using var game = new DataTestGame();
        PlayerPrefSave.SetSeed(12, "Corn");
        PlayerPrefSave.SetTypeObject(3, "Factory");
        PlayerPrefSave.SetAreaX(3, -4);
        Assert.Equal("Corn", PlayerPrefs.GetString("Seed:12"));
        Assert.Equal("Factory", PlayerPrefs.GetString("TypeObject3"));
        Assert.Equal(-4, PlayerPrefs.GetInt("AreaX3"));
    }
}
