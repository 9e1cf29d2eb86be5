/*
 * Checks how GameSettings maps an ever-growing level number to a location and a level inside it,
 * and how its one shared instance is kept. Catalogue makes locations with chosen level counts. The
 * first tests use bare GameSettings objects, as the walk needs only Locations; the later ones need
 * a fixture, because they rely on stored player data or on scene loads.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.config;

public sealed class GameSettingsTests
{
    /// <summary>Locations with the given level counts, scenes named L0, L1, ...</summary>
    internal static LocationSettings[] Catalogue(params int[] levelCounts) =>
        levelCounts.Select((n, i) => new LocationSettings
        {
            scene = $"L{i}",
            levels = Enumerable.Range(0, n).Select(j => new LevelSettings { keysCount = j }).ToArray(),
        }).ToArray();

    /// <summary>
    /// The number is reduced by the total of 12 and the level counts are then taken off in turn. 7
    /// - 3 = 4 is level 4 of location 1; 27 leaves 3, the first level of location 1. For the last
    /// row 16777216 leaves 4, which is level 1 of location 1, where the exact number would give
    /// level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 2)]
    [InlineData(3, 1, 0)]
    [InlineData(7, 1, 4)]
    [InlineData(8, 2, 0)]
    [InlineData(11, 2, 3)]
    [InlineData(12, 0, 0)]
    [InlineData(27, 1, 0)]
    // Past 2^24 the level number is no longer exact as a 32-bit float: 16777217 reduces like 16777216.
    [InlineData(16777217, 1, 1)]
    public void Level_numbers_walk_the_3_5_4_catalogue(int level, int location, int local)
    {
        var s = new GameSettings { Locations = Catalogue(3, 5, 4) };
        Assert.Equal(12, s.GameLevelsCount());
        Assert.Equal(location, s.GetCurrentLocationIndex(level));
        Assert.Equal(local, s.GetCurLocalLevelIndx(level));
    }

    [Fact]
    public void A_location_without_levels_is_passed_over()
    {
        // Five levels in total: numbers 0 and 1 fall in location 0, and 2 to 4 in location 2.
        // Number 5 starts over.
        var s = new GameSettings { Locations = Catalogue(2, 0, 3) };
        var seen = Enumerable.Range(0, 10).Select(s.GetCurrentLocationIndex).ToList();
        Assert.Equal([0, 0, 2, 2, 2, 0, 0, 2, 2, 2], seen);
        Assert.Equal(0, s.GetCurLocalLevelIndx(2));
        Assert.Equal(2, s.GetCurLocalLevelIndx(4));
    }

    /// <summary>
    /// With a total of zero there is nothing to wrap around, so the methods must return 0 instead
    /// of dividing by it or searching on.
    /// </summary>
    [Fact]
    public void Without_any_location_or_level_the_walk_gives_zero()
    {
        Assert.Equal(0, new GameSettings().GetCurrentLocationIndex(5));
        var empty = new GameSettings { Locations = Catalogue(0, 0) };
        Assert.Equal(0, empty.GetCurrentLocationIndex(5));
        Assert.Equal(0, empty.GetCurLocalLevelIndx(5));
    }

    [Fact]
    public void The_accessors_follow_the_stored_level_number_and_the_next_location_wraps()
    {
        using var f = new HeadlessFixture();
        var s = f.Build(() => new GameObject("GameSettings").AddComponent<GameSettings>(g => g.Locations = Catalogue(3, 5, 4)));
        Assert.Same(s, GameSettings.instance);

        PlayerData.CurrentLevel = 7;
        Assert.Same(s.Locations[1], GameSettings.Location);
        Assert.Same(s.Locations[1].levels[4], GameSettings.Level);
        Assert.Equal(4, GameSettings.LocalLevelIndx);
        Assert.Same(s.Locations[2], GameSettings.NextLocation);

        // Level 11 is the last of the last location, so the next location is the first one again.
        // With a single location, as below, the next one is that same location.
        PlayerData.CurrentLevel = 11;
        Assert.Same(s.Locations[0], GameSettings.NextLocation);

        s.Locations = Catalogue(4);
        Assert.Same(s.Locations[0], GameSettings.NextLocation);
    }

    [Fact]
    public void The_first_instance_survives_scene_loads_and_a_second_one_is_discarded()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Scenes.Register("WithSettings", () => new GameObject("Other").AddComponent<GameSettings>(g => g.Locations = Catalogue(1)));
        var first = f.Build(() => new GameObject("GameSettings").AddComponent<GameSettings>(g => g.Locations = Catalogue(3)));
        Assert.True(first.GameObject.SurvivesSceneLoad);

        f.LoadScene("WithSettings");
        f.Frames(1);
        Assert.Same(first, GameSettings.instance);
        Assert.True(first.IsAlive);
        var second = f.Runtime.FindByName("Other")!;
        // Only the second component is removed. Its object stays in the scene and is not marked to
        // survive loads.
        Assert.Null(second.GetComponent<GameSettings>());
        Assert.False(second.SurvivesSceneLoad);
    }
}
