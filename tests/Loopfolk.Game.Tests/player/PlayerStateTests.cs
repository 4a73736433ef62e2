/*
 * Exercises the on/off switches, the tutorial flag and the per-theme unlock lists against stored
 * preferences. A test that touches storage first creates a HeadlessHost; the static GlobalData and
 * UserData members then read and write that host's Preferences. This lets a test seed a raw key
 * and read the property, or set the property and read the raw key. The ad table test runs without
 * a host.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Player;

namespace Loopfolk.Game.Tests.Player;

public sealed class PlayerStateTests
{
    [Fact]
    public void A_fresh_install_has_every_switch_on_no_tutorial_and_nothing_unlocked()
    {
        using var host = new HeadlessHost();

        Assert.True(GlobalData.IsSoundOn);
        Assert.True(GlobalData.IsMusicOn);
        Assert.True(GlobalData.IsVibrateOn);
        Assert.False(UserData.IsDoneTutorial);
        // Nine themes (0 to 8) by twenty ids make 180 lookups, and with no list stored each must
        // answer false instead of failing.
        for (int theme = 0; theme < 9; theme++)
            for (int id = 0; id < 20; id++)
                Assert.False(UserData.IsUnlockItem(theme, id));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)] // only exactly 1 counts as on
    public void A_switch_reads_on_only_for_a_stored_one(int stored, bool musicOn)
    {
        using var host = new HeadlessHost();
        // The raw key is seeded because the bool property has no way to store a 2.
        host.Preferences.SetInt("playerpref_setting_music", stored);

        Assert.Equal(musicOn, GlobalData.IsMusicOn);
        Assert.True(GlobalData.IsSoundOn); // the other switches keep their default
    }

    [Fact]
    public void Switches_and_tutorial_write_ones_and_zeros()
    {
        using var host = new HeadlessHost();

        GlobalData.IsVibrateOn = false;
        UserData.IsDoneTutorial = true;
        UserData.canOpenPanelRating = true;

        // A default of -1 tells a written 0 from a missing key; with a default of 0, a setter that
        // stored nothing would pass.
        Assert.Equal(0, host.Preferences.GetInt("playerpref_setting_vibrate", -1));
        Assert.Equal(1, host.Preferences.GetInt("playerpref_player_tutorial", -1));
        Assert.Equal(1, host.Preferences.GetInt("playerpref_player_can_open_panel_rating", -1));
    }

    /// <summary>
    /// Ids 6 and 5 of theme 2 pin both answers within one theme, while 9 and -1 sit just outside
    /// the theme range and must answer false, not throw.
    /// </summary>
    [Theory]
    [InlineData(2, 6, true)]
    [InlineData(2, 5, false)]
    [InlineData(0, 17, true)]
    [InlineData(4, 18, true)]
    [InlineData(5, 18, true)]
    [InlineData(8, 0, false)]
    [InlineData(9, 1, false)]
    [InlineData(-1, 1, false)]
    public void The_ad_unlock_table_is_fixed_per_theme(int theme, int id, bool locked)
        => Assert.Equal(locked, UserData.IsNeedAdsUnlock(theme, id));

    [Fact]
    public void Unlocks_keep_their_order_without_duplicates_and_stay_within_their_theme()
    {
        using var host = new HeadlessHost();

        UserData.SetUnlockItem(0, 14);
        UserData.SetUnlockItem(0, 5);
        // Unlocking 14 again must neither append it, giving [14,5,14], nor move it to the end,
        // giving [5,14].
        UserData.SetUnlockItem(0, 14);
        UserData.SetUnlockItem(4, 3);

        Assert.Equal("[14,5]", host.Preferences.GetString("playerpref_player_items_0"));
        Assert.True(UserData.IsUnlockItem(0, 5));
        Assert.True(UserData.IsUnlockItem(4, 3));
        // Same id, neighbouring theme: the unlock in theme 4 must not leak, and asking about theme
        // 5 must not create its key.
        Assert.False(UserData.IsUnlockItem(5, 3));
        Assert.False(host.Preferences.HasKey("playerpref_player_items_5"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[1,\"two\"]")]
    public void A_damaged_unlock_list_reads_as_empty_and_is_rewritten_on_the_next_unlock(string stored)
    {
        using var host = new HeadlessHost();
        host.Preferences.SetString("playerpref_player_items_3", stored);

        // Nothing is salvaged from a partly readable list: in the third case the text does hold a
        // 1, yet item 1 reads as locked and the next unlock starts over from empty.
        Assert.False(UserData.IsUnlockItem(3, 1));
        UserData.SetUnlockItem(3, 8);

        Assert.Equal("[8]", host.Preferences.GetString("playerpref_player_items_3"));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Area == "UserData");
    }

    [Fact]
    public void Out_of_range_themes_have_no_unlock_list()
    {
        using var host = new HeadlessHost();

        UserData.SetUnlockItem(9, 1);
        UserData.SetUnlockItem(-1, 1);

        Assert.False(UserData.IsUnlockItem(9, 1));
        Assert.False(host.Preferences.HasKey("playerpref_player_items_9"));
        Assert.False(PlayerPrefs.HasKey("playerpref_player_items_-1"));
    }
}
