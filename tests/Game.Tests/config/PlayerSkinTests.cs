/*
 * Checks the record of unlocked skins that PlayerSkin keeps in the preference store, and the
 * start-up rule by which GameSettings opens the first skin and trail. Tests write unlocks or raw
 * keys, then compare the counts, the list of locked skins and the reserved prize. There are twelve
 * skins, numbered 0 to 11. The reserved skin counts as locked but is left out of NotOpenedSkins.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.config;

public sealed class PlayerSkinTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    public void Dispose() => _f.Dispose();

    private PreferenceStore Store => _f.Runtime.Prefs;

    private static void OpenAll(params int[] skins)
    {
        foreach (int s in skins) PlayerSkin.Open(s);
    }

    /// <summary>
    /// NoOpenCount gives 12 while the list has 11 entries, because skin 0 is reserved from the
    /// outset.
    /// </summary>
    [Fact]
    public void A_fresh_install_wears_nothing_owns_nothing_and_reserves_skin_0_at_0_percent()
    {
        Assert.Equal(-1, PlayerSkin.SkinIndx);
        Assert.Equal(12, PlayerSkin.NoOpenCount());
        Assert.True(PlayerSkin.HaveNoOpen);
        Assert.Equal(0, PlayerSkin.LockSkinIndx);
        Assert.Equal(0, PlayerSkin.LockSkinRate);
        Assert.Equal(Enumerable.Range(1, 11), PlayerSkin.NotOpenedSkins());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_under_the_unlock_key_counts_as_unlocked(int stored, bool opened)
    {
        // The key is written directly, past PlayerSkin.Open, so that values Open would not write
        // can be tried as well.
        Store.SetInt("OpenSkinIdx11", stored);
        Assert.Equal(opened, PlayerSkin.IsOpened(11));
        Assert.Equal(opened ? 11 : 12, PlayerSkin.NoOpenCount());
    }

    [Fact]
    public void A_float_under_the_unlock_key_does_not_unlock()
    {
        Store.SetFloat("OpenSkinIdx3", 1f);
        Assert.False(PlayerSkin.IsOpened(3));
    }

    [Fact]
    public void Opening_writes_the_decimal_key_without_flushing()
    {
        // Open leaves its writes unflushed; setting SkinIndx flushes exactly once. Code that only
        // calls Open has to flush in some other way to save at once.
        int flushes = Store.FlushCount;
        PlayerSkin.Open(3);
        PlayerSkin.Open(11);
        Assert.Equal(1, Store.GetInt("OpenSkinIdx3"));
        Assert.Equal(1, Store.GetInt("OpenSkinIdx11"));
        Assert.Equal(flushes, Store.FlushCount);
        PlayerSkin.SkinIndx = 11;
        Assert.Equal(flushes + 1, Store.FlushCount);
    }

    [Fact]
    public void The_list_of_locked_skins_passes_over_the_reserved_prize_and_a_new_reservation_takes_the_lowest()
    {
        // Skins 3 to 11 are locked and 4 is reserved, so the list skips 4. The new reservation
        // takes its first entry, 3, and the rate of 70 won for the old prize is lost.
        OpenAll(0, 1, 2);
        PlayerSkin.LockSkinIndx = 4;
        PlayerSkin.LockSkinRate = 70;
        Assert.Equal([3, 5, 6, 7, 8, 9, 10, 11], PlayerSkin.NotOpenedSkins());

        PlayerSkin.ReserveSkinByPrize();
        Assert.Equal(3, PlayerSkin.LockSkinIndx);
        Assert.Equal(0, PlayerSkin.LockSkinRate);
        // The old prize is back among the locked skins.
        Assert.Contains(4, PlayerSkin.NotOpenedSkins());
    }

    [Fact]
    public void With_only_the_reserved_prize_locked_the_list_is_empty_and_a_reservation_yields_minus_1()
    {
        // Skin 7 is both the only locked skin and the prize. A new reservation chooses from the
        // list without the current prize, finds nothing and stores -1.
        OpenAll(Enumerable.Range(0, 12).Where(i => i != 7).ToArray());
        PlayerSkin.LockSkinIndx = 7;
        Assert.Empty(PlayerSkin.NotOpenedSkins());
        Assert.True(PlayerSkin.HaveNoOpen);

        PlayerSkin.ReserveSkinByPrize();
        Assert.Equal(-1, PlayerSkin.LockSkinIndx);
        Assert.Equal(-1, Store.GetInt("_lockSkinIndx"));
        // With no prize reserved, the last locked skin is listed again.
        Assert.Equal([7], PlayerSkin.NotOpenedSkins());
    }

    /// <summary>
    /// Only the names matter here, since the start-up rule uses them as preference keys.
    /// </summary>
    private static UpgradableSkins Skins(params string[] names) =>
        new() { skins = names.Select(n => new UpgadableSkin { _name = n }).ToList() };

    private static UpgradableTrails Trails(params string[] names) =>
        new() { trails = names.Select(n => new UpgradebleTrail { _name = n }).ToList() };

    [Fact]
    public void The_start_up_rule_opens_the_first_skin_and_trail_under_their_names_not_the_unlock_key()
    {
        var s = _f.Build(() => new GameObject("GameSettings").AddComponent<GameSettings>(g =>
        {
            g.skins = Skins("SkinCap", "SkinCone");
            g.trails = Trails("TrailSparks", "TrailSmoke");
        }));
        // The default of -1 tells a missing key apart from a stored 0; only a stored 1 passes.
        Assert.Equal(1, Store.GetInt("SkinCap", -1));
        Assert.Equal(1, Store.GetInt("TrailSparks", -1));
        Assert.False(Store.HasKey("SkinCone"));
        Assert.False(Store.HasKey("TrailSmoke"));
        Assert.True(GameSettings.Skins.Skins[0].IsOpen);
        Assert.False(GameSettings.Skins.Skins[1].IsOpen);
        Assert.Same(s.trails, GameSettings.Trails);
        // In the skin record's terms skin 0 is still locked.
        Assert.False(PlayerSkin.IsOpened(0));
        // The two records are separate: opening SkinCap by name leaves the numbered unlock key
        // unwritten.
        Assert.False(Store.HasKey("OpenSkinIdx0"));
    }

    [Fact]
    public void A_discarded_second_settings_runs_the_rule_on_its_own_lists_and_empty_lists_are_left_alone()
    {
        // Settings with empty lists must write no key. The second settings object then opens its
        // own first skin, although the shared instance stays the first one and keeps its empty
        // list.
        _f.Build(() => new GameObject("GameSettings").AddComponent<GameSettings>());
        Assert.Empty(Store.Keys);
        _f.Build(() => new GameObject("Second").AddComponent<GameSettings>(g => g.skins = Skins("SkinOther")));
        _f.Frames(1);
        Assert.Equal(1, Store.GetInt("SkinOther", -1));
        Assert.Empty(GameSettings.Skins.Skins);
    }
}
