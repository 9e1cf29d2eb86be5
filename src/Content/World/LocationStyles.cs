/*
 * Builds six ready-made looks once, when the runtime initialises the class, and afterwards only
 * hands them out by name. Each look is a bundle of colours, light, fog, terrain and prop entries,
 * written as an object initializer whose hex strings are turned into colours on the spot. The
 * looks are collected in one list, and the lookup walks that list and falls back to the
 * countryside. The prop drawing code reads the palettes, so a look must fill those its props pick
 * from: the coast has facades because its huts, parasols and boats take their paint there,
 * although it has no towers.
 */
using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>The authored looks of the locations.</summary>
public static class LocationStyles
{
    /// <summary>
    /// Runs while the static fields are being initialised, once for each colour written below, so a
    /// lookup parses nothing. Being a method and not a field, it can be used by the initializers
    /// wherever it stands in the class. The strings are read at run time and not by the compiler:
    /// if one of them made the parser throw, the exception would come out as a
    /// TypeInitializationException at the first use of any look, not just of the one holding the
    /// bad string.
    /// </summary>
    private static Color H(string hex) => Color.FromHex(hex);

    /// <summary>Sunny countryside: green rolling hills, round trees and pines, far blue mountains.</summary>
    public static readonly LocationStyle Meadow = new()
    {
        Name = "Meadow",
        SkyZenith = H("#3B7FD6"), SkyMid = H("#8DC0EC"), SkyHorizon = H("#D6EAF4"), FogStart = 150f, FogEnd = 470f,
        LightDirection = new Vector3(-0.45f, -1f, 0.6f), LightColor = new Color(1f, 0.96f, 0.88f), LightIntensity = 1f,
        Ambient = new Color(0.47f, 0.52f, 0.6f),
        Horizon = HorizonShape.Mountains, HorizonColor = H("#93AACB"), HorizonAccent = H("#F4F7FB"),
        Asphalt = H("#585C64"), KerbA = H("#D83A3A"), RailBeam = H("#C9CED6"), RailPost = H("#7D838C"), Verge = H("#74B24E"),
        Terrain = TerrainShape.RollingHills, GroundLow = H("#76B84F"), GroundHigh = H("#4A8F3A"), GroundAccent = H("#A3C25A"),
        PitWall = H("#7A6248"), PitFloor = H("#3B78B0"),
        PropDensity = 17f,
        Props =
        [
            new(PropKind.RoundTree, 40, 14f, 95f), new(PropKind.PineTree, 26, 15f, 130f, 0.9f, 1.5f),
            new(PropKind.Bush, 18, 13.5f, 45f), new(PropKind.Rock, 8, 14f, 70f), new(PropKind.HayBale, 5, 15f, 50f),
            new(PropKind.Barn, 2, 30f, 75f, 0.9f, 1.1f),
        ],
        Foliage = [H("#5DAE3C"), H("#4C9A34"), H("#74BE46"), H("#3E8A38"), H("#88C94E")],
        Wood = H("#7A5230"), Stone = H("#9C9C96"),
    };

    /// <summary>Desert canyon: sand floor, layered red walls, cacti and rocks under a hot hazy sky.</summary>
    public static readonly LocationStyle Canyon = new()
    {
        Name = "Canyon",
        SkyZenith = H("#2C74C8"), SkyMid = H("#8CC3EA"), SkyHorizon = H("#F3D2A2"), FogStart = 160f, FogEnd = 520f,
        LightDirection = new Vector3(0.55f, -0.85f, 0.35f), LightColor = new Color(1f, 0.9f, 0.74f), LightIntensity = 1.08f,
        Ambient = new Color(0.56f, 0.47f, 0.43f), SunColor = H("#FFF3D0"), SunSize = 0.07f,
        Horizon = HorizonShape.Mesas, HorizonColor = H("#D39A6C"), HorizonAccent = H("#B9754E"),
        Asphalt = H("#5A5654"), LinePaint = H("#F4EFE2"), KerbA = H("#E37A2E"), KerbB = H("#F4E7D2"),
        RailBeam = H("#8F5E36"), RailPost = H("#6A4426"), Verge = H("#DCB077"),
        Terrain = TerrainShape.Canyon, GroundLow = H("#DEAD70"), GroundHigh = H("#C2663B"), GroundAccent = H("#E9C18C"),
        PitWall = H("#9E502D"), PitFloor = H("#5A3120"),
        PropDensity = 12f,
        Props =
        [
            new(PropKind.Cactus, 38, 13.5f, 70f, 0.8f, 1.4f), new(PropKind.Rock, 30, 13.5f, 95f, 0.7f, 1.6f),
            new(PropKind.DeadBush, 20, 13.5f, 45f), new(PropKind.Boulder, 12, 20f, 90f, 0.8f, 1.5f),
        ],
        Foliage = [H("#5E8C3A"), H("#4E7B33"), H("#6B9A45")],
        Wood = H("#8A6240"), Stone = H("#B8693F"),
    };

    /// <summary>Night city: dark streets between lit towers, neon kerbs and lamp pools under a starry sky.</summary>
    public static readonly LocationStyle NightCity = new()
    {
        Name = "NightCity",
        SkyZenith = H("#06071A"), SkyMid = H("#1B1444"), SkyHorizon = H("#3A2160"), FogStart = 70f, FogEnd = 380f,
        LightDirection = new Vector3(0.3f, -1f, 0.5f), LightColor = new Color(0.55f, 0.6f, 0.95f), LightIntensity = 0.75f,
        Ambient = new Color(0.24f, 0.22f, 0.36f), SunColor = H("#E6EBFF"), SunSize = 0.035f, Stars = true,
        Horizon = HorizonShape.Skyline, HorizonColor = H("#221A40"), HorizonAccent = H("#FFD27A"),
        Asphalt = H("#2C2B36"), LinePaint = H("#D2D8F2"), EdgePaint = H("#E8ECFA"), KerbA = H("#3B3652"), KerbB = H("#6A6490"),
        RailBeam = H("#575371"), RailPost = H("#3F3B55"), GlowLeft = H("#36E8FF"), GlowRight = H("#FF45D6"),
        Verge = H("#33303F"),
        Terrain = TerrainShape.Flat, GroundLow = H("#2C2A3A"), GroundHigh = H("#2C2A3A"), GroundAccent = H("#363248"),
        PitWall = H("#262238"), PitFloor = H("#0C0B16"),
        CityBlocks = true, LampSpacing = 26f, LampLight = H("#FFE0A6"),
        Facades = [H("#36324C"), H("#2B2A42"), H("#3E3758"), H("#2A3448"), H("#433652")],
        WindowLights = [H("#FFD27A"), H("#7FE8FF"), H("#FF8FD8"), H("#FFF1C2"), H("#FFD27A")],
        Stone = H("#4A4660"),
    };

    /// <summary>Open desert at noon: pale dunes in long ridges, flat-topped mesas, the sun high over a white-blue sky.</summary>
    public static readonly LocationStyle Desert = new()
    {
        Name = "Desert",
        SkyZenith = H("#1E6FD9"), SkyMid = H("#6FB2EE"), SkyHorizon = H("#F1E6C8"), FogStart = 190f, FogEnd = 600f,
        LightDirection = new Vector3(0.38f, -1f, 0.22f), LightColor = new Color(1f, 0.97f, 0.88f), LightIntensity = 0.95f,
        Ambient = new Color(0.5f, 0.46f, 0.42f), SunColor = H("#FFFBEA"), SunSize = 0.08f,
        Horizon = HorizonShape.Mesas, HorizonColor = H("#D8A878"), HorizonAccent = H("#C98A5A"),
        Asphalt = H("#6A6460"), LinePaint = H("#FFFFFF"), KerbA = H("#D9B13B"), KerbB = H("#3A3430"),
        RailBeam = H("#B9AFA0"), RailPost = H("#8A7F70"), Verge = H("#D6B585"),
        Terrain = TerrainShape.Dunes, GroundLow = H("#DCB98A"), GroundHigh = H("#B8683C"), GroundAccent = H("#C99A66"),
        PitWall = H("#A9683E"), PitFloor = H("#C9A06A"),
        PropDensity = 9f,
        Props =
        [
            new(PropKind.DuneGrass, 30, 13.5f, 40f), new(PropKind.Cactus, 10, 14f, 60f, 0.8f, 1.3f),
            new(PropKind.MesaRock, 9, 60f, 170f, 0.8f, 1.6f), new(PropKind.Rock, 14, 13.5f, 80f, 0.6f, 1.3f),
            new(PropKind.DeadBush, 14, 13.5f, 50f),
        ],
        Foliage = [H("#A8A45A"), H("#8F9A4E"), H("#B7B06A")],
        Wood = H("#9A7450"), Stone = H("#D39460"),
    };

    /// <summary>A snowy mountain pass: white slopes with snowy pines, a frozen lake below the road, jagged peaks.</summary>
    public static readonly LocationStyle SnowPass = new()
    {
        Name = "SnowPass",
        SkyZenith = H("#3E6FB8"), SkyMid = H("#9DBCE3"), SkyHorizon = H("#E4EDF6"), FogStart = 120f, FogEnd = 430f,
        LightDirection = new Vector3(-0.5f, -0.75f, 0.45f), LightColor = new Color(0.95f, 0.97f, 1f), LightIntensity = 0.95f,
        Ambient = new Color(0.56f, 0.62f, 0.74f), SunColor = H("#FFFDF2"), SunSize = 0.05f,
        Horizon = HorizonShape.Peaks, HorizonColor = H("#7F93B5"), HorizonAccent = H("#FFFFFF"),
        Asphalt = H("#4E525C"), LinePaint = H("#F2F4F8"), KerbA = H("#2F66C9"), KerbB = H("#F2F4F8"),
        RailBeam = H("#D5DAE2"), RailPost = H("#6C7482"), Verge = H("#EEF3F8"),
        Terrain = TerrainShape.Alpine, GroundLow = H("#F4F7FB"), GroundHigh = H("#6E7685"), GroundAccent = H("#DCE4EE"),
        PitWall = H("#5E6674"), PitFloor = H("#C8D6E6"),
        Water = H("#9FC9E6"), WaterAccent = H("#D4ECF8"),
        PropDensity = 15f,
        Props =
        [
            new(PropKind.SnowPine, 50, 14f, 140f, 0.9f, 1.6f), new(PropKind.Rock, 12, 14f, 80f, 0.7f, 1.4f),
            new(PropKind.Cabin, 3, 26f, 70f, 0.9f, 1.1f, Side: 1), new(PropKind.Snowman, 3, 13.5f, 30f),
            new(PropKind.Boulder, 6, 20f, 90f),
        ],
        Foliage = [H("#2F5E45"), H("#2A5540"), H("#386A4E")],
        Wood = H("#6B4A30"), Stone = H("#8890A0"),
    };

    /// <summary>A coast at sunset: palms and a beach down to a glowing sea, boats, cranes and a lighthouse in the harbour.</summary>
    public static readonly LocationStyle Coast = new()
    {
        Name = "Coast",
        SkyZenith = H("#2B2A6B"), SkyMid = H("#C8608A"), SkyHorizon = H("#FFB067"), FogStart = 150f, FogEnd = 520f,
        LightDirection = new Vector3(0.3f, -0.34f, -0.89f), LightColor = new Color(1f, 0.76f, 0.55f), LightIntensity = 1f,
        Ambient = new Color(0.64f, 0.52f, 0.62f), SunColor = H("#FFD77A"), SunSize = 0.09f,
        Horizon = HorizonShape.Sea, HorizonColor = H("#5A3A62"), HorizonAccent = H("#FFD77A"),
        Asphalt = H("#54505A"), LinePaint = H("#FFF4E4"), KerbA = H("#E8493A"), KerbB = H("#FFF4E4"),
        RailBeam = H("#E6DDD2"), RailPost = H("#8E7F78"), Verge = H("#EBC99A"),
        Terrain = TerrainShape.Coast, GroundLow = H("#6E9A4A"), GroundHigh = H("#4F7440"), GroundAccent = H("#F1CF98"),
        PitWall = H("#8E6A4E"), PitFloor = H("#2E5C7E"),
        Water = H("#3E74C4"), WaterAccent = H("#FFC27A"),
        PropDensity = 13f,
        Props =
        [
            new(PropKind.Palm, 34, 13.5f, 34f, 0.9f, 1.3f), new(PropKind.Parasol, 10, 15f, 30f, Side: 1),
            new(PropKind.BeachHut, 6, 15f, 28f, 0.9f, 1.1f, Side: 1), new(PropKind.Boat, 12, 55f, 160f, 0.9f, 1.4f, Side: 1),
            new(PropKind.Crane, 3, 48f, 70f, 0.9f, 1.2f, Side: 1), new(PropKind.Lighthouse, 1, 60f, 110f, Side: 1),
            new(PropKind.Bush, 10, 14f, 60f, Side: -1), new(PropKind.RoundTree, 8, 25f, 110f, Side: -1),
        ],
        Foliage = [H("#3F8A48"), H("#4E9A50"), H("#2F7A42")],
        Facades = [H("#E85D4A"), H("#3BA7C9"), H("#F2C14E"), H("#FFFFFF"), H("#5BBF8A")],
        Wood = H("#8A6A4A"), Stone = H("#A09080"),
    };

    /// <summary>
    /// Must stay below the looks it lists. Static field initializers run in the order they are
    /// written, so a list placed above them would capture nulls, and the lookup would then fail on
    /// the first entry's Name. A new look has to be added here as well as declared, or its name
    /// will quietly give the countryside. The entries are the same instances as the fields, so the
    /// lookup for "Coast" returns the very object that the Coast field holds. Order matters only if
    /// two looks share a name, as the earlier one wins.
    /// </summary>
    public static readonly IReadOnlyList<LocationStyle> All = [Meadow, Canyon, NightCity, Desert, SnowPass, Coast];

    /// <summary>The style named like a location scene; the countryside when none matches.</summary>
    public static LocationStyle ForScene(string? scene)
    {
        // Compares names with the string operator, which is ordinal and case-sensitive: "Desert"
        // passes over three entries and stops at the fourth, while "desert" matches nothing. A
        // null scene needs no check of its own, because comparing null with a name is simply false
        // and does not throw. The scan is linear, which costs little for six entries, and it
        // allocates no copy of a look.
        foreach (var s in All) if (s.Name == scene) return s;
        // Reached for null, for an empty string and for any name not in the list, so the caller
        // gets a usable look and needs no null check. The caller also gets no sign that the name
        // was unknown: a misspelt scene shows up as green countryside and not as an error.
        // Renaming a look therefore means changing the scene names that refer to it in the same
        // step.
        return Meadow;
    }
}
