using Vexa.Engine;

/// <summary>
/// The one global holder of the authored configuration: level catalogue, coin rewards, upgrade parameters
/// and the level key. Lives in the first scene and survives every scene load. Turns the player's ever-growing
/// level number into the location to load and the level to lay out.
/// </summary>
public sealed partial class GameSettings : Component
{
    // The live instance of each runtime.
    private sealed class LiveInstance
    {
        public GameSettings? _instance;
    }

    public CoinsSettings coins = new();
    public PlayerUpgrade upgrade = new();
    public Template? levelKeyTemplate;
    public LocationSettings[] Locations = [];

    /// <summary>Path of the catalogue file read when this component is created; empty keeps the fields as authored.</summary>
    public string catalogueFile = "";

    /// <summary>The live instance (one per engine runtime), or null before the first one was created.</summary>
    public static GameSettings? instance
    {
        get
        {
            if (!World.HasRuntime) return null;
            var i = World.State<LiveInstance>()._instance;
            return i != null && i.IsAlive ? i : null;
        }
    }

    private static GameSettings Live => instance ?? throw new InvalidOperationException("No GameSettings instance is live");

    public static CoinsSettings Coins => Live.coins;
    public static PlayerUpgrade Upgrade => Live.upgrade;
    public static LocationSettings Location => Live.GetCurentLocation();
    public static LocationSettings NextLocation => Live.GetNextLocation();
    public static LevelSettings Level => Live.GetCurentLevel();
    public static int LocalLevelIndx => Live.GetCurLocalLevelIndx(PlayerData.CurrentLevel);
    public static Template? LevelKeyTemplate => Live.levelKeyTemplate;

    protected override void Awake()
    {
        if (instance == null)
        {
            if (catalogueFile.Length > 0 && !LoadCatalogue()) return;
            GameObject.Runtime.State.Get<LiveInstance>()._instance = this;
            World.SurviveSceneLoads(GameObject);
        }
        else
        {
            World.Destroy(this);
        }
        OnSkinsAndTrailsStartUp();
    }

    /// <summary>
    /// Start-up rule of the skin and trail collections: runs for every created instance, the discarded
    /// second ones included. Implemented together with the collections.
    /// </summary>
    partial void OnSkinsAndTrailsStartUp();

    /// <summary>Reads the catalogue file; a broken one stops the application with one error line.</summary>
    private bool LoadCatalogue()
    {
        try
        {
            GameCatalogue.Load(catalogueFile, GameObject.Runtime).ApplyTo(this);
            return true;
        }
        catch (CatalogueException e)
        {
            Log.Error($"Level catalogue {catalogueFile}: {e.Message}");
            Application.Quit(1);
            return false;
        }
    }

    public int GameLevelsCount()
    {
        int total = 0;
        foreach (var l in Locations) total += l.levels.Length;
        return total;
    }

    public int GetCurrentLocationIndex(int levelNumber) => Walk(levelNumber).location;

    public int GetCurLocalLevelIndx(int playerLevel) => Walk(playerLevel).local;

    public LocationSettings GetCurentLocation() => Locations[GetCurrentLocationIndex(PlayerData.CurrentLevel)];

    public LevelSettings GetCurentLevel() => GetCurentLocation().levels[GetCurLocalLevelIndx(PlayerData.CurrentLevel)];

    public LocationSettings GetNextLocation()
    {
        int i = GetCurrentLocationIndex(PlayerData.CurrentLevel);
        return i + 1 < Locations.Length ? Locations[i + 1] : Locations[0];
    }

    /// <summary>
    /// Reduces the level number into the catalogue (32-bit float remainder, truncated) and walks the
    /// locations, passing over empty ones. Runs off the end as (0, 0).
    /// </summary>
    private (int location, int local) Walk(int levelNumber)
    {
        int total = GameLevelsCount();
        // With no level at all the remainder is undefined; the walk would run off the end anyway.
        if (total == 0) return (0, 0);
        int r = (int)((float)levelNumber % (float)total);
        if (Locations.Length == 0) return (0, 0);
        for (int i = 0; i < Locations.Length; i++)
        {
            int n = Locations[i].levels.Length;
            if (r < n) return (i, r);
            r -= n;
        }
        return (0, 0);
    }
}
