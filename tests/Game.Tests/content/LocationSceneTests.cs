using Vexa.Content.Finish;
using Vexa.Content.Scenes;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.content;

/// <summary>A location scene opened alone: the level it lays, the player's record left alone, the death zone under that level.</summary>
public sealed class LocationSceneTests
{
    [Theory]
    // The player's current level lies elsewhere: the location's first level.
    [InlineData("Meadow", 0, 0)]
    [InlineData("Canyon", 0, 0)]
    [InlineData("NightCity", 2, 0)]
    // The player's current level lies in this location: that level.
    [InlineData("Canyon", 6, 1)]
    [InlineData("Meadow", 3, 3)]
    [InlineData("Coast", 0, 0)]
    [InlineData("SnowPass", 22, 2)]
    public void Opened_alone_it_lays_its_own_level_and_the_death_zone_spans_it(string scene, int currentLevel, int expectedLocal)
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        PlayerData.CurrentLevel = currentLevel;
        f.LoadScene(scene);
        f.Frames(2);

        var settings = GameSettings.instance!;
        var location = settings.Locations.Single(l => l.Scene == scene);
        var builder = f.Runtime.FindFirst<LevelBuilder>()!;
        Assert.Same(location.Levels[expectedLocal], builder.Level);
        Assert.Equal(currentLevel, PlayerData.CurrentLevel);

        float length = RaceSetup.LaidLength(builder.Level);
        Assert.True(length > 1000f);
        var zone = f.Runtime.FindFirst<PlayerDethfZone>()!.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(-RaceSetup.DeathZoneMargin, zone.Min.Z, 2);
        Assert.Equal(length + RaceSetup.DeathZoneTail, zone.Max.Z, 2);
        Assert.True(zone.Max.Y < 0f);
    }
}
