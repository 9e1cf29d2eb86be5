using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>
/// In every location scene: sets the scene's sky colour, fog and light from the location's style when it is
/// created. Road sections laid into the scene read the style from here to paint and dress themselves.
/// </summary>
public sealed class LocationLook : Component
{
    public LocationStyle style = LocationStyles.Meadow;

    public LocationStyle Style => style;

    /// <summary>The style of the loaded location, or the countryside when the scene has none.</summary>
    public static LocationStyle Active => World.FindFirst<LocationLook>()?.style ?? LocationStyles.Meadow;

    protected override void Awake() => Apply(style);

    /// <summary>Writes the style's sky, fog and light into the current render settings.</summary>
    public static void Apply(LocationStyle style)
    {
        var rs = RenderSettings.Current;
        rs.SkyColor = style.SkyHorizon;
        rs.FogEnabled = true;
        rs.FogColor = style.SkyHorizon;
        rs.FogStart = style.FogStart;
        rs.FogEnd = style.FogEnd;
        rs.LightDirection = style.LightDirection;
        rs.LightColor = style.LightColor;
        rs.LightIntensity = style.LightIntensity;
        rs.AmbientColor = style.Ambient;
    }
}
