/*
 * Builds a row of unlit lamps near the end of a road section and hands their lit versions to a
 * BonusEffect. RoadPickups.Add calls Build for a finish feature, passing its ring count. Each lamp
 * keeps its dark bulb showing and carries an inactive child with the glow and a particle burst, so
 * activating that one child switches on both.
 */
using System.Numerics;
using Vexa.Content.Road;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content.Pickups;

/// <summary>
/// The ring bonuses of the finish: a row of lamps on top of the stop wall, one per finish ring, lit in order as
/// the player passes the rings.
/// </summary>
public static class FinishBonuses
{
    public const string Name = "RingBonuses";
    private static readonly Color Off = Color.FromHex("#3B3F4A");
    private static readonly Color On = Color.FromHex("#FFD23F");

    public static BonusEffect Build(GameObject section, RoadSectionPlan spec, int count)
    {
        // Fraction of the section's length that lies 3 units before its end: a length of 60 gives
        // 0.95.
        float t = 1f - 3f / spec.Length;
        var row = new GameObject(Name);
        row.Transform.SetParent(section.Transform, false);
        row.Transform.LocalPosition = spec.CenterAt(t) + new Vector3(0f, 6.2f, 0f);
        row.Transform.LocalRotation = Quat.LookRotation(spec.TangentAt(1f));
        var lit = new GameObject[count];
        var bulb = Mesh.Sphere(1.05f, 10, 14);
        // Slightly larger than the bulb, so the glow covers the dark sphere, which stays active
        // beneath it.
        var glow = Mesh.Sphere(1.15f, 10, 14);
        for (int i = 0; i < count; i++)
        {
            // Centres the row on its parent: three lamps sit at -2.8, 0 and 2.8, a single one at
            // 0.
            var at = new Vector3((i - (count - 1) * 0.5f) * 2.8f, 0f, 0f);
            var lamp = new GameObject("Lamp");
            lamp.Transform.SetParent(row.Transform, false);
            lamp.Transform.LocalPosition = at;
            lamp.AddComponent<MeshRenderer>(r => { r.Mesh = bulb; r.Material = new Material(Off) { Name = "LampOff" }; });
            var on = new GameObject("Lit");
            on.Transform.SetParent(lamp.Transform, false);
            on.AddComponent<MeshRenderer>(r => { r.Mesh = glow; r.Material = new Material(On) { Name = "LampOn", Unlit = true }; });
            var burst = new GameObject("Burst");
            burst.Transform.SetParent(on.Transform, false);
            burst.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
            burst.AddComponent<ParticleSystem>(p =>
            {
                // With no steady emission, the particles are left to the ParticleBurst added
                // below.
                p.EmissionRate = 0f; p.StartSpeed = 6f; p.StartSpeedSpread = 0.5f; p.StartLifetime = 0.9f; p.StartSize = 0.35f;
                p.StartColor = On; p.ColorOverLife = new Gradient(Color.White, On.WithAlpha(0f));
                p.EndSizeMultiplier = 0.2f; p.ConeAngle = 80f; p.GravityModifier = 0.6f; p.Additive = true;
            });
            burst.AddComponent<ParticleBurst>(b => b.count = 30);
            on.SetActive(false);
            // Index i matches the lamp's place along local x, lowest first.
            lit[i] = on;
        }
        return row.AddComponent<BonusEffect>(b => b.ringBonuses = lit);
    }
}
