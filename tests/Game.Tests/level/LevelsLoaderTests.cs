/*
 * Starts the game headless from a stored level number and checks which location opens, what the
 * level build announces and how the number moves on. Each test writes PlayerCurrentLevel before
 * loading the first scene, because start-up reads it from there. Info lines starting with "Find "
 * mark finished level builds, so counting them counts builds. The later tests advance by raising
 * PlayerData.CurrentLevel and calling LoadCurrentLevel.
 */
using Vexa.Content;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.level;

public sealed class LevelsLoaderTests
{
    /// <summary>
    /// The cases are five levels apart and each opens the next location; 30 repeats the scene and
    /// key count of 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Meadow", "Find 9 keys")]
    [InlineData(5, "Canyon", "Find 10 keys")]
    [InlineData(10, "NightCity", "Find 9 keys")]
    [InlineData(15, "Desert", "Find 12 keys")]
    [InlineData(20, "SnowPass", "Find 8 keys")]
    [InlineData(25, "Coast", "Find 12 keys")]
    [InlineData(30, "Meadow", "Find 9 keys")] // past the last level the sequence starts over
    public void Start_up_maps_the_stored_level_to_its_location_loads_it_and_lays_the_level_out(int storedLevel, string scene, string keys)
    {
        using var f = new HeadlessFixture(withContent: true);
        f.Runtime.Prefs.SetInt("PlayerCurrentLevel", storedLevel);
        f.LoadScene(ContentRegistry.FirstScene);
        f.Until(() => f.InfoLines.Any(l => l.StartsWith("Find ")), 10, "the level build");
        Assert.Equal(scene, f.Runtime.ActiveSceneName);
        Assert.Contains(keys, f.InfoLines);
        Assert.Equal(60, f.Runtime.App.TargetFrameRate);
        Assert.True(f.Runtime.App.ScreenNeverSleep);
        var settings = GameSettings.instance;
        Assert.NotNull(settings);
        Assert.True(settings!.GameObject.SurvivesSceneLoad);
        Assert.Empty(f.Runtime.FindAll<LevelsLoader>()); // the first scene is gone
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_stored_level_out_of_range_is_clamped_and_the_next_levels_still_have_a_road(int storedLevel)
    {
        using var f = new HeadlessFixture(withContent: true);
        f.Runtime.Prefs.SetInt("PlayerCurrentLevel", storedLevel);
        f.LoadScene(ContentRegistry.FirstScene);
        // The count must equal the pass number, so each pass waits for its own build rather than
        // accepting an earlier one.
        for (int built = 1; built <= 4; built++)
        {
            f.Until(() => f.InfoLines.Count(l => l.StartsWith("Find ")) == built, 10, $"level build {built}");
            Assert.InRange(PlayerData.CurrentLevel, 0, PlayerData.MaxLevel - 1);
            Assert.NotEmpty(GameSettings.Level.LevelSections);
            PlayerData.CurrentLevel += 1;
            LevelsLoader.LoadCurrentLevel();
        }
        // A negative level is clamped to 0 and four raises bring it to 4; int.MaxValue is clamped
        // to the last level, where each further raise is clamped again.
        Assert.Equal(storedLevel < 0 ? 4 : PlayerData.MaxLevel - 1, PlayerData.CurrentLevel);
    }

    [Fact]
    public void Loading_the_current_level_again_rebuilds_the_next_location_under_the_same_settings()
    {
        using var f = new HeadlessFixture(withContent: true);
        // Level 4 is still in Meadow and 5 is in Canyon, so one raise changes the location.
        f.Runtime.Prefs.SetInt("PlayerCurrentLevel", 4);
        f.LoadScene(ContentRegistry.FirstScene);
        f.Until(() => f.Runtime.ActiveSceneName == "Meadow", 10);
        var settings = GameSettings.instance;
        var bus = Vexa.Events.Events.instance;

        PlayerData.CurrentLevel += 1;
        LevelsLoader.LoadCurrentLevel();
        Assert.Equal("Meadow", f.Runtime.ActiveSceneName); // the load completes at the end of the frame
        f.Frames(2);
        Assert.Equal("Canyon", f.Runtime.ActiveSceneName);
        Assert.Same(settings, GameSettings.instance);
        // The settings object outlives the scene change, but the event bus is a new one for each
        // location.
        Assert.NotSame(bus, Vexa.Events.Events.instance);
        Assert.Equal(2, f.InfoLines.Count(l => l.StartsWith("Find ")));
    }
}
