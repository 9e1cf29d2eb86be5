/*
 * Checks PlayerSettings from both sides of the preference store. Some tests put raw values under
 * the keys and read them through the static properties, others set the properties and look for the
 * result in the store's file or in the haptics service. The fixture is persistent, so the store
 * has a file that a second store can open. xUnit makes a new instance of the class for each case,
 * so no case sees another's settings.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.core;

/// <summary>The desktop settings in the preference store: defaults for old saves, odd stored values, writes that last.</summary>
public sealed class PlayerSettingsTests : IDisposable
{
    private readonly HeadlessFixture _f = new(persistent: true);
    public void Dispose() => _f.Dispose();

    private PreferenceStore Store => _f.Runtime.Prefs;
    /// <summary>
    /// Reads the same file into a second store, which can know only what has reached the disk and
    /// nothing that Store still holds in memory.
    /// </summary>
    private PreferenceStore Reopened() => new(Store.FilePath, new Logger { Console = false });

    [Fact]
    public void A_save_from_before_the_settings_reads_their_defaults()
    {
        Store.SetInt("PlayerCoins", 120);
        Store.Flush();
        Assert.Equal(100, PlayerSettings.MusicVolume);
        Assert.Equal(100, PlayerSettings.EffectsVolume);
        Assert.Equal(100, PlayerSettings.InterfaceSize);
        Assert.False(PlayerSettings.ReducedMotion);
        Assert.False(PlayerSettings.ColourAid);
        Assert.False(PlayerSettings.FullScreen);
        Assert.True(PlayerSettings.Vibration);
        Assert.Equal(120, PlayerData.Coins);
    }

    [Theory]
    [InlineData(PlayerSettings.MusicVolumeKey, -5, 0)]
    [InlineData(PlayerSettings.MusicVolumeKey, 250, 100)]
    [InlineData(PlayerSettings.EffectsVolumeKey, int.MinValue + 1, 0)]
    [InlineData(PlayerSettings.InterfaceSizeKey, 10, PlayerSettings.MinInterfaceSize)]
    [InlineData(PlayerSettings.InterfaceSizeKey, 1000, PlayerSettings.MaxInterfaceSize)]
    public void A_stored_percent_out_of_range_reads_as_the_nearest_allowed(string key, int stored, int expected)
    {
        Store.SetInt(key, stored);
        // The last arm takes any other key as the interface size, so a case for a new percent key
        // needs an arm of its own.
        int read = key switch
        {
            PlayerSettings.MusicVolumeKey => PlayerSettings.MusicVolume,
            PlayerSettings.EffectsVolumeKey => PlayerSettings.EffectsVolume,
            _ => PlayerSettings.InterfaceSize,
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void A_percent_stored_as_another_type_reads_as_its_nearest_value_or_the_default()
    {
        // 42.6 tells rounding from cutting off: rounding gives 43, cutting would give 42. The word
        // holds no number, so the default of 100 applies.
        Store.SetFloat(PlayerSettings.MusicVolumeKey, 42.6f);
        Store.SetString(PlayerSettings.EffectsVolumeKey, "loud");
        Assert.Equal(43, PlayerSettings.MusicVolume);
        Assert.Equal(100, PlayerSettings.EffectsVolume);
    }

    [Fact]
    public void Every_setting_written_is_on_disk_at_once_for_the_next_run()
    {
        PlayerSettings.MusicVolume = 35;
        PlayerSettings.EffectsVolume = 0;
        PlayerSettings.InterfaceSize = 130;
        PlayerSettings.ReducedMotion = true;
        PlayerSettings.ColourAid = true;
        PlayerSettings.FullScreen = true;
        PlayerSettings.Vibration = false;
        // No Flush comes before this, so each setter must have saved by itself.
        var next = Reopened();
        Assert.Equal(35, next.GetInt(PlayerSettings.MusicVolumeKey));
        Assert.Equal(0, next.GetInt(PlayerSettings.EffectsVolumeKey));
        Assert.Equal(130, next.GetInt(PlayerSettings.InterfaceSizeKey));
        Assert.Equal(1, next.GetInt(PlayerSettings.ReducedMotionKey));
        Assert.Equal(1, next.GetInt(PlayerSettings.ColourAidKey));
        Assert.True(WindowPlacement.ReadMode(next));
        // The fallback of 1 makes a missing key fail here; only a stored 0 passes.
        Assert.Equal(0, next.GetInt("_vibro", 1));
    }

    [Fact]
    public void The_vibration_switch_is_also_the_haptics_service_switch()
    {
        var haptics = new RecordingHaptics();
        _f.Runtime.Services.Set<IHaptics>(haptics);
        // Both directions are tried, so whatever value the switch started with cannot satisfy both
        // checks.
        PlayerSettings.Vibration = false;
        Assert.False(haptics.Enabled);
        PlayerSettings.Vibration = true;
        Assert.True(haptics.Enabled && PlayerData.Vibro);
    }
}
