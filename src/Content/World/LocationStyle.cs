using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>How the ground beside the road rises.</summary>
public enum TerrainShape
{
    RollingHills, Canyon, Flat,
    /// <summary>Sand dunes in ridges, with flat-topped mesas standing far off.</summary>
    Dunes,
    /// <summary>Steep snowy slopes with a frozen lake lying low on the left in places.</summary>
    Alpine,
    /// <summary>Low hills on the left; on the right a beach running down into the sea.</summary>
    Coast,
}

/// <summary>What stands on the far horizon of the sky dome.</summary>
public enum HorizonShape
{
    Mountains, Mesas, Skyline,
    /// <summary>Tall jagged peaks with deep snow caps.</summary>
    Peaks,
    /// <summary>An open sea line with low islands and a headland.</summary>
    Sea,
}

/// <summary>The cheap props a location scatters beside its road.</summary>
public enum PropKind
{
    RoundTree, PineTree, Bush, Rock, HayBale, Barn, Cactus, DeadBush, Boulder, Building, LampPost,
    MesaRock, DuneGrass, SnowPine, Cabin, Snowman, Palm, BeachHut, Parasol, Boat, Crane, Lighthouse,
}

/// <summary>
/// One kind of prop in a location's mix: how often it is picked, how far from the road and how large, and on
/// which side it may stand (-1 left, 1 right, 0 both).
/// </summary>
public readonly record struct PropRule(PropKind Kind, float Weight, float Near, float Far, float MinScale = 0.8f, float MaxScale = 1.25f, int Side = 0);

/// <summary>
/// The look of one location: sky, fog and light, the road's paint, the ground and the props beside it.
/// Plain authored data; <see cref="LocationLook"/> applies it to the scene.
/// </summary>
public sealed class LocationStyle
{
    public required string Name { get; init; }

    // Sky, fog and light.
    public required Color SkyZenith { get; init; }
    /// <summary>The colour at the horizon, which is also the fog's.</summary>
    public required Color SkyHorizon { get; init; }
    /// <summary>The sky a little above the horizon, between it and the zenith.</summary>
    public required Color SkyMid { get; init; }
    public float FogStart { get; init; } = 140f;
    public float FogEnd { get; init; } = 460f;
    public Vector3 LightDirection { get; init; } = new(-0.4f, -1f, 0.55f);
    public Color LightColor { get; init; } = new(1f, 0.96f, 0.88f);
    public float LightIntensity { get; init; } = 1f;
    public Color Ambient { get; init; } = new(0.45f, 0.48f, 0.55f);
    public Color SunColor { get; init; } = new(1f, 0.97f, 0.8f);
    public float SunSize { get; init; } = 0.06f;
    public bool Stars { get; init; }
    public HorizonShape Horizon { get; init; }
    public required Color HorizonColor { get; init; }
    public Color HorizonAccent { get; init; } = Color.White;

    // Road.
    public required Color Asphalt { get; init; }
    public Color LinePaint { get; init; } = new(0.93f, 0.93f, 0.9f);
    public Color EdgePaint { get; init; } = new(0.95f, 0.95f, 0.92f);
    public required Color KerbA { get; init; }
    public Color KerbB { get; init; } = new(0.94f, 0.94f, 0.94f);
    public required Color RailBeam { get; init; }
    public required Color RailPost { get; init; }
    /// <summary>Glowing strips on the kerbs (left, right); none when null.</summary>
    public Color? GlowLeft { get; init; }
    public Color? GlowRight { get; init; }
    public Color RampA { get; init; } = new(0.98f, 0.78f, 0.1f);
    public Color RampB { get; init; } = new(0.13f, 0.13f, 0.15f);
    public required Color Verge { get; init; }

    // Ground.
    public TerrainShape Terrain { get; init; }
    public required Color GroundLow { get; init; }
    public required Color GroundHigh { get; init; }
    /// <summary>Rock strata or patches mixed into the ground.</summary>
    public required Color GroundAccent { get; init; }
    public required Color PitWall { get; init; }
    public required Color PitFloor { get; init; }
    /// <summary>Open water or ice beside the road (the sea, a frozen lake), where the terrain has any.</summary>
    public Color Water { get; init; } = new(0.2f, 0.45f, 0.7f);
    public Color WaterAccent { get; init; } = new(0.5f, 0.7f, 0.9f);

    // Props.
    public PropRule[] Props { get; init; } = [];
    /// <summary>Props per 100 units of road on each side.</summary>
    public float PropDensity { get; init; } = 20f;
    /// <summary>Buildings stand in rows along the road instead of being scattered.</summary>
    public bool CityBlocks { get; init; }
    /// <summary>Lamp posts along the road every this many units (0: none), lighting pools on the asphalt.</summary>
    public float LampSpacing { get; init; }
    public Color LampLight { get; init; } = new(1f, 0.82f, 0.55f);

    /// <summary>Colours of a prop family: the foliage, wood, stone and so on each prop picks from.</summary>
    public Color[] Foliage { get; init; } = [new(0.36f, 0.66f, 0.25f)];
    public Color Wood { get; init; } = new(0.45f, 0.3f, 0.18f);
    public Color Stone { get; init; } = new(0.55f, 0.55f, 0.55f);
    public Color[] Facades { get; init; } = [new(0.3f, 0.3f, 0.35f)];
    public Color[] WindowLights { get; init; } = [new(1f, 0.85f, 0.5f)];

    public override string ToString() => Name;
}
