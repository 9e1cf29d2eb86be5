/*
 * Feeds catalogue files to GameSettings and checks that it either fills its settings from them or
 * stops the game with one error line. Each test writes or plants a file in its own temporary
 * folder, then Create builds the component on it inside a headless runtime. Names in a catalogue
 * resolve against the scenes and templates registered in the constructor. Tests that expect a
 * failure announce the error line first, build, and then go through AssertStopped, which holds the
 * shared picture of a stopped start-up.
 */
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.config;

public sealed class GameCatalogueTests : IDisposable
{
    private readonly HeadlessFixture _f = new();
    /// <summary>
    /// The GUID gives each test a folder of its own, so tests running side by side never overwrite
    /// one another's catalogue.json.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexa-catalogue-" + Guid.NewGuid().ToString("N"));

    public GameCatalogueTests()
    {
        Directory.CreateDirectory(_dir);
        // Hills is registered as a location scene and Menu without that kind, so a catalogue
        // naming Menu fails for its kind and not for being unknown. Valley, Ramp and Coin are
        // deliberately absent here, as the fault rows need names that do not resolve.
        _f.Runtime.Scenes.Register("Hills", () => { }, GameCatalogue.LocationSceneKind);
        _f.Runtime.Scenes.Register("Menu", () => { });
        _f.Runtime.Templates.Register("Piece", () => new GameObject("Piece"));
        _f.Runtime.Templates.Register("Key", () => new GameObject("Key"));
    }

    public void Dispose()
    {
        _f.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Also covers what the reader tolerates: a comment, a trailing comma, the same scene used
    /// twice, a location without an icon, and a location with no levels as long as another one has
    /// some.
    /// </summary>
    private const string Good = """
        {
          // comments and trailing commas are fine
          "levelKeyTemplate": "Key",
          "coins": { "endLevel": 25, "flyByRing": [1, 2, 3] },
          "upgrade": {
            "speed": { "startPrice": 100, "valueStep": 0.5, "priceStep": 1.5 },
            "power": { "startPrice": 80, "valueStep": 0.1, "priceStep": 2 }
          },
          "locations": [
            { "scene": "Hills", "icon": "hills", "levels": [
              { "levelSections": ["Piece", "Piece"], "haveGift": true, "keysCount": 2 },
              { "levelSections": ["Piece"] },
            ] },
            { "scene": "Hills", "levels": [] }
          ]
        }
        """;

    private string Write(string text)
    {
        string path = Path.Combine(_dir, "catalogue.json");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The path is handed over in the configure callback, inside Build, so the component has it
    /// when it starts and reads the file.
    /// </summary>
    private GameSettings Create(string path) =>
        _f.Build(() => new GameObject("GameSettings").AddComponent<GameSettings>(s => s.catalogueFile = path));

    [Fact]
    public void A_good_catalogue_resolves_its_names_and_fills_the_settings()
    {
        var s = Create(Write(Good));
        Assert.Same(s, GameSettings.instance);
        Assert.Equal("Key", s.levelKeyTemplate!.Name);
        Assert.Equal(2, s.Locations.Length);
        Assert.Equal("Hills", s.Locations[0].Scene);
        Assert.Equal("hills", s.Locations[0].Icon);
        var level = s.Locations[0].Levels[0];
        Assert.Equal(["Piece", "Piece"], level.LevelSections.Select(t => t.Name));
        Assert.True(level.HaveGift);
        Assert.Equal(2, level.KeysCount);
        Assert.Equal(["Piece"], s.Locations[0].Levels[1].LevelSections.Select(t => t.Name));
        Assert.Empty(s.Locations[1].Levels);
        // Coin values not given keep their defaults.
        Assert.Equal(25, s.coins.EndLevel);
        Assert.Equal(20, s.coins.EndLevelFirst);
        Assert.Equal(10, s.coins.Merge);
        Assert.Equal([1, 2, 3], s.coins.FlyByRing);
        // The arguments follow the order startPrice, valueStep, priceStep, and the comparison is
        // by value: 80, 0.1 and 2 from the "power" entry.
        Assert.Equal(new UpgrateParameter(80, 0.1f, 2f), s.upgrade.Power);
        Assert.False(_f.Runtime.App.QuitRequested);
    }

    /// <summary>
    /// Each row pairs a file's text with a fragment its error line must contain. The limits 200 and
    /// 10000 are spelled out in the fragments while the texts are sized from the constants, so
    /// changing a constant in GameCatalogue means changing its row as well.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "", "is not a valid catalogue" },
        { "{ \"locations\": [ ", "is not a valid catalogue" },
        { "[]", "is not a valid catalogue" },
        { "null", "is empty" },
        { "{ }", "is not a valid catalogue" }, // locations missing
        { "{ \"locations\": [] }", "holds no location" },
        { "{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [] } ] }", "holds no level" },
        { "{ \"locations\": [ null ] }", "location 0 is null" },
        { "{ \"locations\": [ { \"scene\": \"Valley\", \"levels\": [ { \"levelSections\": [] } ] } ] }", "scene 'Valley'" },
        { "{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [ { \"levelSections\": [\"Piece\", \"Ramp\"] } ] } ] }", "level 0 section 1 names a template 'Ramp'" },
        { "{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [ { \"levelSections\": [null] } ] } ] }", "names no template" },
        { "{ \"levelKeyTemplate\": \"Coin\", \"locations\": [ { \"scene\": \"Hills\", \"levels\": [ { \"levelSections\": [] } ] } ] }", "level key template names a template 'Coin'" },
        { "{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [ { \"levelSections\": [], \"keyCount\": 1 } ] } ] }", "keyCount" },
        { "{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [ { \"levelSections\": [], \"keysCount\": \"one\" } ] } ] }", "keysCount" },
        { "{ \"locations\": [ { \"scene\": null, \"levels\": [] } ] }", "scene" },
        { "{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [ { \"levelSections\": [\"Piece\"] }, { \"levelSections\": [] } ] } ] }", "level 1 lists no section" },
        { "{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [ { \"levelSections\": " + Sections(GameCatalogue.MaxSectionsPerLevel + 1) + " } ] } ] }", "lists 201 sections; at most 200" },
        { "{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [ { \"levelSections\": " + Sections(100_000) + " } ] } ] }", "lists 100000 sections" },
        { "{ \"locations\": [ { \"scene\": \"Menu\", \"levels\": [ { \"levelSections\": [\"Piece\"] } ] } ] }", "scene 'Menu') names a scene that is not a location scene" },
        { Levels(GameCatalogue.MaxLevels + 1), "lists 10001 levels; at most 10000" },
        { Levels(1_000_000), "larger than 4 MiB" },
    };

    /// <summary>
    /// One level takes 28 characters with its comma. 10001 levels come to about 280,000 and pass
    /// the size limit to reach the level count check; a million come to about 28 million, far over
    /// 4 MiB, so the size is reported instead.
    /// </summary>
    private static string Levels(int n) =>
        "{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [" + string.Join(",", Enumerable.Repeat("{\"levelSections\":[\"Piece\"]}", n)) + "] } ] }";

    /// <summary>
    /// Sections(2) gives ["Piece","Piece"]. Even 100,000 names need only about 800,000 characters,
    /// so that row is refused for its count and not for the file's size.
    /// </summary>
    private static string Sections(int n) => "[" + string.Join(",", Enumerable.Repeat("\"Piece\"", n)) + "]";

    [Fact]
    public void A_level_of_the_most_sections_allowed_is_accepted()
    {
        // The accepted side of the limit: exactly the maximum passes here, and one more is refused
        // in the fault rows.
        var s = Create(Write("{ \"locations\": [ { \"scene\": \"Hills\", \"levels\": [ { \"levelSections\": " + Sections(GameCatalogue.MaxSectionsPerLevel) + " } ] } ] }"));
        Assert.Equal(GameCatalogue.MaxSectionsPerLevel, s.Locations[0].Levels[0].LevelSections.Length);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_catalogue_stops_start_up_with_one_error_line_naming_the_file_and_the_fault(string text, string fault)
    {
        string path = Write(text);
        // Has to come before Create, because the fixture fails a test on an error line it was not
        // told to expect.
        _f.ExpectError(path);
        var s = Create(path);
        AssertStopped(path, fault);
        // A failed load leaves an empty array, not null, so code that loops over Locations still
        // works.
        Assert.Empty(s.Locations);
    }

    [Theory]
    [InlineData(HostileEntries.NamedPipe)]
    [InlineData(HostileEntries.LinkToDevZero)]
    public void A_catalogue_that_is_not_a_regular_file_stops_start_up_at_once(string kind)
    {
        string path = Path.Combine(_dir, "catalogue.json");
        HostileEntries.Plant(path, kind);
        _f.ExpectError(path);
        // Opening a pipe nobody writes to can block, and /dev/zero never ends, so the file's kind
        // must be checked before any reading. Within wraps the call for that reason.
        HostileEntries.Within(() => Create(path));
        AssertStopped(path, "not a regular file");
    }

    [Fact]
    public void A_missing_catalogue_file_stops_start_up_too()
    {
        string path = Path.Combine(_dir, "missing.json");
        _f.ExpectError(path);
        Create(path);
        AssertStopped(path, "cannot be read");
    }

    [Fact]
    public void After_a_failed_start_up_the_loader_loads_nothing()
    {
        string path = Write("{ \"locations\": [] }");
        _f.ExpectError(path);
        // Both components sit on one object with the settings added first, so the loader faces
        // settings that have already failed.
        _f.Build(() =>
        {
            var go = new GameObject("Boot");
            go.AddComponent<GameSettings>(s => s.catalogueFile = path);
            return go.AddComponent<LevelsLoader>();
        });
        // Gives the loader several frames in which it could ask for a scene; none may be pending
        // afterwards.
        _f.Frames(3);
        AssertStopped(path, "holds no location");
        Assert.False(_f.Runtime.SceneLoadPending);
    }

    /// <summary>
    /// Expects exactly one error line that opens with the path and holds the fault, no GameSettings
    /// instance left for others to find, and a quit request with code 1.
    /// </summary>
    private void AssertStopped(string path, string fault)
    {
        var error = Assert.Single(_f.ErrorLines);
        Assert.StartsWith($"Level catalogue {path}: ", error);
        Assert.Contains(fault, error);
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain("   at ", error); // no stack trace
        Assert.Null(GameSettings.instance);
        Assert.True(_f.Runtime.App.QuitRequested);
        Assert.Equal(1, _f.Runtime.App.QuitCode);
    }
}
