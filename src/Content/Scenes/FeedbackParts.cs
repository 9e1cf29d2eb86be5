using System.Numerics;
using Vexa.Content.Audio;
using Vexa.Engine;

namespace Vexa.Content.Scenes;

/// <summary>
/// The race's feedback in a location scene: music and sounds of the location's mood, haptic pulses, and the speed
/// lines in front of the main camera.
/// </summary>
public static class FeedbackParts
{
    public const string SpeedLinesName = "SpeedLines";
    public const string SpeedFXName = "SpeedFX";
    public const string VibroName = "VibroManager";

    public static AudioManager BuildAudio(string location) => AudioLibrary.BuildManager(location);

    public static VibroManager BuildVibro() => new GameObject(VibroName).AddComponent<VibroManager>();

    /// <summary>
    /// Streaks that rush past the edges of the view: a ring of emitters ahead of the camera, pointing back at it,
    /// carried along by the camera. Hidden until the speed effect shows them.
    /// </summary>
    public static SpeedFX BuildSpeedLines(GameObject? camera)
    {
        var lines = new GameObject(SpeedLinesName);
        if (camera != null) lines.Transform.SetParent(camera.Transform, false);
        lines.Transform.LocalPosition = new Vector3(0f, 0f, 38f);
        lines.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var particles = lines.AddComponent<ParticleSystem>(p =>
        {
            p.SimulationSpace = ParticleSpace.Local;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.LengthScale = 0.06f;
            p.ShapeRadius = 17f;
            p.ShapeInnerRadius = 7f;
            p.ConeAngle = 4f;
            p.StartLifetime = 0.55f;
            p.StartSize = 0.07f;
            p.StartSpeedSpread = 0.15f;
            p.StartColor = new Color(1f, 1f, 1f, 0.55f);
            p.ColorOverLife = new Gradient(Color.White.WithAlpha(0f), Color.White).Add(0.3f, Color.White).Add(1f, Color.White.WithAlpha(0f));
            p.Additive = true;
            p.EmissionRate = 0f;
            p.MaxParticles = 400;
        });
        lines.SetActive(false);
        return new GameObject(SpeedFXName).AddComponent<SpeedFX>(fx =>
        {
            fx.StartDelay = 2f;
            fx.particles = particles;
            // Lines appear once the car is near cruising speed and thicken with every unit beyond it.
            fx.emissionOnSpeed = 30f;
            fx.emissionStartValue = -150f;
            fx.factorEmissionBySpeed = 6f;
            fx.speedStartValue = 25f;
            fx.factorSpeedBySpeed = 1.3f;
            fx.updatePeriod = 0.1f;
        });
    }
}
