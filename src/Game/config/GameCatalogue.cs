using System.Text.Json;
using System.Text.Json.Serialization;
using Vexa.Engine;

/// <summary>A level catalogue that cannot be used; the message names the fault in one line.</summary>
public sealed class CatalogueException(string message) : Exception(message);

/// <summary>
/// The level catalogue data asset: a JSON file naming the locations (scene, icon), their levels (section
/// templates in driving order, gift flag, key allowance), the coin rewards, the upgrade parameters and the key
/// template. Names are resolved against the runtime's scenes and templates while reading.
/// </summary>
public sealed class GameCatalogue
{
    /// <summary>
    /// An unknown property is an error, so a misspelled key cannot silently leave a default in
    /// place. Nullable annotations reject null for properties such as scene or levels, but they do
    /// not cover array elements, which is why Parse tests those itself.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
    };

    /// <summary>Kind tag of the scenes a location may name (given when the scene is registered).</summary>
    public const string LocationSceneKind = "location";

    /// <summary>Most road sections one level may list; an authored level has a few dozen.</summary>
    public const int MaxSectionsPerLevel = 200;

    /// <summary>Largest catalogue file read; the shipped one is a few kilobytes.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>Most levels a catalogue may list over all its locations; the shipped one has a few dozen.</summary>
    public const int MaxLevels = 10_000;

    public CoinsSettings Coins { get; private init; } = new();
    public PlayerUpgrade Upgrade { get; private init; } = new();
    public Template? LevelKeyTemplate { get; private init; }
    public LocationSettings[] Locations { get; private init; } = [];

    /// <summary>
    /// Replaces the four fields outright rather than merging, so a catalogue without a key template
    /// sets levelKeyTemplate to null even if the component had one authored.
    /// </summary>
    public void ApplyTo(GameSettings settings)
    {
        settings.coins = Coins;
        settings.upgrade = Upgrade;
        settings.levelKeyTemplate = LevelKeyTemplate;
        settings.Locations = Locations;
    }

    /// <summary>Reads and checks a catalogue file; every fault is a <see cref="CatalogueException"/>.</summary>
    public static GameCatalogue Load(string path, Runtime runtime)
    {
        string text;
        try { text = OutsideFile.ReadText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new CatalogueException($"cannot be read ({OneLine(e.Message)})");
        }
        return Parse(text, runtime);
    }

    /// <summary>Parses and checks catalogue text.</summary>
    public static GameCatalogue Parse(string json, Runtime runtime)
    {
        CatalogueFile? file;
        try { file = JsonSerializer.Deserialize<CatalogueFile>(json, Options); }
        catch (JsonException e) { throw new CatalogueException($"is not a valid catalogue ({Describe(e)})"); }
        if (file == null) throw new CatalogueException("is empty (null)");

        Template? keyTemplate = null;
        if (file.levelKeyTemplate != null) keyTemplate = ResolveTemplate(runtime, file.levelKeyTemplate, "the level key template");

        long listed = 0;
        foreach (var loc in file.locations) listed += loc?.levels?.Length ?? 0;
        if (listed > MaxLevels) throw new CatalogueException($"lists {listed} levels; at most {MaxLevels} are allowed");

        var locations = new LocationSettings[file.locations.Length];
        int total = 0;
        for (int i = 0; i < file.locations.Length; i++)
        {
            var loc = file.locations[i] ?? throw new CatalogueException($"location {i} is null");
            string where = $"location {i} (scene '{loc.scene}')";
            if (!runtime.Scenes.Contains(loc.scene)) throw new CatalogueException($"{where} names a scene that does not exist");
            if (runtime.Scenes.KindOf(loc.scene) != LocationSceneKind) throw new CatalogueException($"{where} names a scene that is not a location scene");
            var levels = new LevelSettings[loc.levels.Length];
            for (int j = 0; j < loc.levels.Length; j++)
            {
                var lv = loc.levels[j] ?? throw new CatalogueException($"{where} level {j} is null");
                if (lv.levelSections.Length == 0) throw new CatalogueException($"{where} level {j} lists no section");
                if (lv.levelSections.Length > MaxSectionsPerLevel)
                    throw new CatalogueException($"{where} level {j} lists {lv.levelSections.Length} sections; at most {MaxSectionsPerLevel} are allowed");
                var sections = new Template[lv.levelSections.Length];
                for (int k = 0; k < sections.Length; k++)
                    sections[k] = ResolveTemplate(runtime, lv.levelSections[k], $"{where} level {j} section {k}");
                levels[j] = new LevelSettings { levelSections = sections, haveGift = lv.haveGift, keysCount = lv.keysCount };
            }
            total += levels.Length;
            locations[i] = new LocationSettings { scene = loc.scene, icon = loc.icon, levels = levels };
        }
        if (total == 0) throw new CatalogueException(locations.Length == 0 ? "holds no location" : "holds no level");

        var coins = new CoinsSettings();
        if (file.coins is { } c)
        {
            coins.endLevel = c.endLevel ?? coins.endLevel;
            coins.endLevelFirst = c.endLevelFirst ?? coins.endLevelFirst;
            coins.merge = c.merge ?? coins.merge;
            coins.flyByRing = c.flyByRing ?? coins.flyByRing;
        }
        var upgrade = new PlayerUpgrade();
        if (file.upgrade is { } u)
        {
            upgrade.speed = u.speed?.ToParameter() ?? default;
            upgrade.power = u.power?.ToParameter() ?? default;
        }

        return new GameCatalogue { Coins = coins, Upgrade = upgrade, LevelKeyTemplate = keyTemplate, Locations = locations };
    }

    /// <summary>
    /// Takes a nullable name because elements of levelSections can be null despite their declared
    /// type; "what" opens the error message and locates the entry.
    /// </summary>
    private static Template ResolveTemplate(Runtime runtime, string? name, string what)
    {
        if (name == null) throw new CatalogueException($"{what} names no template (null)");
        if (!runtime.Templates.TryGet(name, out var t)) throw new CatalogueException($"{what} names a template '{name}' that does not exist");
        return t;
    }

    /// <summary>
    /// Keeps foreign exception text to the single line that CatalogueException promises.
    /// </summary>
    private static string OneLine(string s) => s.ReplaceLineEndings(" ");

    // Serializer messages name the reading types; say what they stand for in the file instead.
    private static readonly (string type, string meaning)[] EntryNames =
    [
        (typeof(CatalogueFile).FullName!, "catalogue"), (typeof(LocationEntry).FullName!, "location"),
        (typeof(LevelEntry).FullName!, "level"), (typeof(CoinsEntry).FullName!, "coins"),
        (typeof(UpgradeEntry).FullName!, "upgrade"), (typeof(ParameterEntry).FullName!, "upgrade parameter"),
    ];

    /// <summary>
    /// Rewords a serializer message for someone editing the file: "GameCatalogue+LevelEntry"
    /// becomes "level", for example. The JSON path is appended only when the message does not
    /// already carry one.
    /// </summary>
    private static string Describe(JsonException e)
    {
        string text = OneLine(e.Message);
        foreach (var (type, meaning) in EntryNames) text = text.Replace(type, meaning);
        text = text.Replace(" Consider updating its nullability annotation.", "");
        if (e.Path != null && !text.Contains("Path:")) text += $" Path: {e.Path}";
        return text;
    }

    // The file's shape; member names are the JSON property names.
#pragma warning disable IDE1006
    private sealed class CatalogueFile
    {
        public string? levelKeyTemplate { get; set; }
        public CoinsEntry? coins { get; set; }
        public UpgradeEntry? upgrade { get; set; }
        /// <summary>
        /// The attribute makes leaving the property out an error, so the empty initializer never
        /// stands in for a missing list.
        /// </summary>
        [JsonRequired] public LocationEntry[] locations { get; set; } = [];
    }

    /// <summary>
    /// Members are nullable so that Parse can tell an omitted reward from a zero one.
    /// </summary>
    private sealed class CoinsEntry
    {
        public int? endLevel { get; set; }
        public int? endLevelFirst { get; set; }
        public int? merge { get; set; }
        public int[]? flyByRing { get; set; }
    }

    private sealed class UpgradeEntry
    {
        public ParameterEntry? speed { get; set; }
        public ParameterEntry? power { get; set; }
    }

    /// <summary>
    /// A parameter is given whole or not at all, since leaving out any of the three numbers fails
    /// the load.
    /// </summary>
    private sealed class ParameterEntry
    {
        [JsonRequired] public int startPrice { get; set; }
        [JsonRequired] public float valueStep { get; set; }
        [JsonRequired] public float priceStep { get; set; }
        public UpgrateParameter ToParameter() => new(startPrice, valueStep, priceStep);
    }

    private sealed class LocationEntry
    {
        [JsonRequired] public string scene { get; set; } = "";
        public string icon { get; set; } = "";
        [JsonRequired] public LevelEntry[] levels { get; set; } = [];
    }

    private sealed class LevelEntry
    {
        [JsonRequired] public string[] levelSections { get; set; } = [];
        public bool haveGift { get; set; }
        /// <summary>
        /// Optional, as is haveGift: left out, they read as 0 and false.
        /// </summary>
        public int keysCount { get; set; }
    }
#pragma warning restore IDE1006
}
