using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>
/// The cosmetic parts of a vehicle model: the leaning body, wheels that follow the physics wheels, the tuned
/// suspension, tyre marks and, for the player's models, the wreck that flies apart when the vehicle crashes.
/// </summary>
public static class VehicleVisuals
{
    public const string WreckName = "Wreck";
    public const string TireTrackName = "TireTrack";
    public const string TireLineName = "TireLine";

    /// <summary>Spring rest point of every wheel, as a fraction of its travel; the suspension sets the travel from it.</summary>
    public const float SpringTarget = 0.2f;

    private static readonly Color Mark = new(0.05f, 0.05f, 0.05f, 0.55f);

    public static void Add(GameObject root, VehicleModelPlan spec, GameObject body, bool withWreck)
    {
        root.AddComponent<ModelTilt>(t =>
        {
            t.vehicleBody = body;
            // Lane change per frame is a few hundredths of the half width: a quick swerve leans about 5 degrees.
            t.rollSensitiveity = -220f;
            t.rollMax = 7f;
            t.pitchSensitiveity = 40f;
            t.pitchMax = 2.5f;
            t.smoothingFactor = 7f;
        });
        root.AddComponent<WheelsMovement>();
        root.AddComponent<Suspension>(s =>
        {
            // Heavy, tall models ride softer.
            s.naturalFrequency = spec.Style == BodyStyle.MonsterTruck ? 15f : 20f;
            s.dampingRatio = spec.Style == BodyStyle.MonsterTruck ? 0.55f : 0.8f;
            s.forceShift = 0.03f;
            s.setSuspensionDistance = true;
        });
        var line = new Template(TireLineName, () => TireLine(spec));
        var track = new Template(TireTrackName, () =>
        {
            var go = new GameObject(TireTrackName);
            go.AddComponent<TireTrack>(t => t.tireLineTemplate = line);
            return go;
        });
        root.AddComponent<TireTracks>(t =>
        {
            t.startDrawAcceleration = 80f;
            t.tireTrackTemplate = track;
        });
        if (withWreck)
        {
            var wreck = BuildWreck(spec);
            wreck.Transform.SetParent(root.Transform, false);
            root.AddComponent<WreckOnCrash>(w => w.wreck = wreck);
        }
    }

    /// <summary>The mark a tyre leaves while it is carried along: a dark ribbon as wide as the tyre, fading after a while.</summary>
    private static GameObject TireLine(VehicleModelPlan spec)
    {
        var go = new GameObject(TireLineName);
        go.AddComponent<TrailMark>(m =>
        {
            m.Width = spec.WheelWidth * 0.85f;
            m.Color = Mark;
            m.MinDistance = 0.4f;
            m.Lifetime = 14f;
            // The track sits where the tyre rests when the spring is at its authored travel; the tuned spring lets
            // the body sit a few centimetres lower, so the ribbon is laid a little higher to stay on the asphalt.
            m.Lift = 0.12f;
        });
        return go;
    }

    /// <summary>
    /// The wreck: the model's body split into loose painted parts and its four wheels, each a small rigid body,
    /// around a blast centre under the middle of the car. Hidden until a crash shows it.
    /// </summary>
    public static GameObject BuildWreck(VehicleModelPlan s)
    {
        var wreck = new GameObject(WreckName);
        float w = s.Width, l = s.Length, bh = s.BodyHeight, c = s.Clearance, top = s.BodyTop, ch = s.CabinHeight, cl = s.CabinLength;
        var dark = Color.Lerp(s.Paint, Color.Black, 0.35f);
        void Piece(string name, Vector3 center, Vector3 size, Color color, float mass, Mesh? mesh = null, Quaternion? rotation = null)
        {
            var p = new GameObject(name);
            p.Transform.SetParent(wreck.Transform, false);
            p.Transform.LocalPosition = center;
            if (rotation is Quaternion r) p.Transform.LocalRotation = r;
            p.AddComponent<MeshRenderer>(m => { m.Mesh = mesh ?? Mesh.Box(size); m.Material = new Material(color) { Name = name }; m.CastShadow = true; });
            p.AddComponent<BoxCollider>(b => b.Size = size);
            p.AddComponent<Rigidbody>(b => { b.Mass = mass; b.AngularDamping = 0.3f; b.LinearDamping = 0.1f; });
        }
        float m = s.Mass / 10f;
        // The lower body in three slabs, front to back, and the bumpers.
        for (int i = 0; i < 3; i++)
        {
            float z = (i - 1) * l / 3f;
            Piece($"Panel{i}", new Vector3(0f, c + bh * 0.5f, z), new Vector3(w, bh, l / 3f * 0.96f), i == 1 ? s.Paint : dark, m);
        }
        Piece("FrontBumper", new Vector3(0f, c + bh * 0.18f, l * 0.5f + 0.04f), new Vector3(w * 1.02f, bh * 0.32f, 0.2f), s.Trim, m * 0.3f);
        Piece("RearBumper", new Vector3(0f, c + bh * 0.18f, -l * 0.5f - 0.04f), new Vector3(w * 1.02f, bh * 0.32f, 0.2f), s.Trim, m * 0.3f);
        if (s.Style != BodyStyle.Roadster)
            Piece("Roof", new Vector3(0f, top + ch * 0.5f, s.CabinOffset), new Vector3(w * 0.84f, ch, cl), s.Paint, m);
        // The wheels, with the model's own tyre mesh.
        var tyre = VehicleFactory.WheelMesh(s);
        foreach (var p in s.WheelPositions())
            Piece("Wheel", p, new Vector3(s.WheelWidth, s.WheelRadius * 2f, s.WheelRadius * 2f), Color.White, m * 0.4f, tyre);

        var blast = new GameObject("BlastCentre");
        blast.Transform.SetParent(wreck.Transform, false);
        blast.Transform.LocalPosition = new Vector3(0f, c * 0.5f, 0f);
        wreck.AddComponent<VehicleExplosion>(e =>
        {
            e.explosionForce = 14f;
            e.explosionPosition = blast;
            e.explosionRadius = MathF.Max(6f, l * 1.5f);
        });
        wreck.SetActive(false);
        return wreck;
    }
}
