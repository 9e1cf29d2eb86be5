using System.Numerics;
using Vexa.Content.Finish;
using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>
/// Builds vehicle models and racers from their specs: a rigid body with its collider on the model's root,
/// a centre-of-mass child, a ground-sensor mount, the painted body and four wheels from generated meshes,
/// and the burst left behind when the model is merged away.
/// </summary>
public static class VehicleFactory
{
    /// <summary>
    /// BuildModel looks the body up again by its name constant, so the name given to a child and
    /// the name searched for must stay the same value.
    /// </summary>
    public const string CenterOfMassName = "centerOfMass";
    public const string GroundSensorName = "GroundSensor";
    public const string BodyName = "Body";
    public const string MergeFXName = "MergeFX";
    public const string ServicesName = "Services";
    public const string NumberName = "Number";
    public const string BoostFXName = "BoostFX";
    /// <summary>How far below the tyres the ground ray still finds the road (suspension sag, bumps).</summary>
    public const float GroundReach = 0.4f;

    /// <summary>
    /// These colours are the same on all models; only paint and trim come from the spec.
    /// </summary>
    private static readonly Color Glass = Color.FromHex("#2A3A4A");
    private static readonly Color HeadLight = Color.FromHex("#FFF6D0");
    private static readonly Color TailLight = Color.FromHex("#E0182D");
    private static readonly Color Tyre = Color.FromHex("#1C1C1C");
    private static readonly Color Rim = Color.FromHex("#B8BCC4");

    /// <summary>A racer: the pool on the root, its models as children (rate order), services, number and boost effect.</summary>
    public static GameObject BuildRacer<T>(string name, IReadOnlyList<VehicleModelPlan> specs, int type, bool isPlayer, Action<GameObject>? dress = null)
        where T : Vehicle, new()
    {
        var root = new GameObject(name);
        // The pool is created first so that it hides every model before the models are created.
        var pool = root.AddComponent<VehiclePool>();
        var models = new Vehicle[specs.Count];
        for (int i = 0; i < specs.Count; i++)
        {
            var model = BuildModel<T>(specs[i], dress);
            model.Transform.SetParent(root.Transform, false);
            models[i] = model.GetComponent<Vehicle>()!;
        }

        var services = new GameObject(ServicesName);
        services.Transform.SetParent(root.Transform, false);
        var number = BuildNumber(specs[0], isPlayer ? 0 : 1);
        number.Transform.SetParent(services.Transform, false);

        var boost = BuildBoostFX();
        boost.Transform.SetParent(root.Transform, false);

        pool.type = type;
        pool.vehicles = models;
        pool.isPlayer = isPlayer;
        pool.services = services;
        pool.number = number;
        pool.mergeFX = boost;
        return root;
    }

    /// <summary>One model: its root carries the rigid body, the body collider and the vehicle component.</summary>
    public static GameObject BuildModel<T>(VehicleModelPlan spec, Action<GameObject>? dress = null) where T : Vehicle, new()
    {
        var root = BuildPlainModel<T>(spec, dress);
        // The visuals need the finished model, because they are given its body child. The wreck is
        // asked for only when T is PlayerVehicle or derives from it, so opponents are built
        // without one.
        VehicleVisuals.Add(root, spec, root.Transform.Find(BodyName)!.GameObject, withWreck: typeof(PlayerVehicle).IsAssignableFrom(typeof(T)));
        return root;
    }

    private static GameObject BuildPlainModel<T>(VehicleModelPlan spec, Action<GameObject>? dress) where T : Vehicle, new()
    {
        var root = new GameObject(spec.Name);
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = spec.Mass;
            b.UseGravity = true;
            b.AngularDamping = 0.6f;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            // The body from its underside to the roof; the wheels carry it above the ground.
            c.Center = new Vector3(0f, (spec.Clearance + spec.Top) * 0.5f, 0f);
            c.Size = new Vector3(spec.Width, spec.Top - spec.Clearance, spec.Length);
        });

        var com = Parts.Child(root, CenterOfMassName, new Vector3(0f, MathF.Min(0.3f, spec.Clearance), 0f));
        // The ground ray starts just under the body and reaches a little below the tyres.
        var sensor = Parts.Child(root, GroundSensorName, new Vector3(0f, spec.Clearance + 0.1f, 0f));
        sensor.AddComponent<VehicleGroundSensor>(g => g.distance = spec.Clearance + 0.1f + GroundReach);

        var body = Parts.Child(root, BodyName, Vector3.Zero);
        body.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = BodyMesh(spec);
            r.Material = new Material(Color.White) { Name = spec.Name };
            r.CastShadow = true;
        });

        var wheelMesh = WheelMesh(spec);
        var distantWheel = DistantWheelMesh(spec);
        var wheelMaterial = new Material(Color.White) { Name = "Wheel" };
        var wheels = spec.WheelPositions();
        float travel = spec.SuspensionTravel;
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < wheels.Length; i++)
        {
            // The wheel object sits where the wheel rests; its suspension mount is half the travel above.
            var w = Parts.Child(root, names[i], wheels[i]);
            w.AddComponent<WheelCollider>(wc =>
            {
                wc.Radius = spec.WheelRadius;
                wc.SuspensionDistance = travel;
                wc.Center = new Vector3(0f, travel * 0.5f, 0f);
                // Stiff enough to carry the vehicle's extra gravity without bottoming out.
                wc.Spring = new JointSpring(spec.Mass * 80f, spec.Mass * 8f, VehicleVisuals.SpringTarget);
            });
            var tyre = Parts.Child(w, "Tyre", Vector3.Zero);
            tyre.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = wheelMesh; r.DistantMesh = distantWheel; r.DistantFrom = DistantWheelFrom; r.Material = wheelMaterial;
            });
        }

        var fx = BuildMergeBurst(spec);
        fx.Transform.SetParent(root.Transform, false);

        root.AddComponent<T>(v =>
        {
            v.maxSpeed = spec.MaxSpeed;
            v.forwardAcceleration = spec.ForwardAcceleration;
            v.speedRotation = spec.SpeedRotation;
            v.shiftFromTarget = spec.ShiftFromTarget;
            v.centerOfMass = com;
            v.mergeFX = fx;
            v.roadHalfWidth = Road.RoadCrossSection.DrivableHalfWidth;
            v.railHalfWidth = Road.RoadCrossSection.RailOffset - spec.Width * 0.5f - 0.1f;
        });
        root.AddComponent<FlyStabilization>();
        dress?.Invoke(root);
        return root;
    }

    // ---------------------------------------------------------------- meshes

    private static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);

    /// <summary>
    /// Rotation comes before translation, so a part tilts about its own centre. The other order
    /// would swing it around the model's origin. A negative pitch leans the upper edge back,
    /// towards -z.
    /// </summary>
    private static Matrix4x4 At(Vector3 p, float pitchDegrees) =>
        Matrix4x4.CreateRotationX(pitchDegrees * Quat.Deg2Rad) * Matrix4x4.CreateTranslation(p);

    /// <summary>The painted body, cabin, glass, lights and the style's own parts, as one vertex-coloured mesh.</summary>
    public static Mesh BodyMesh(VehicleModelPlan s)
    {
        // Each entry is a shape, its place in model space and its colour. Parts added here change
        // only the look, since the collider is sized from the spec.
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        void Box(Vector3 size, Vector3 center, Color color) => parts.Add((Mesh.Box(size), At(center), color));
        void Tilted(Vector3 size, Vector3 center, float pitch, Color color) => parts.Add((Mesh.Box(size), At(center, pitch), color));

        // Here top is the upper face of the lower body, where the cabin begins, and not the roof
        // height s.Top. The roof is at top + ch.
        float w = s.Width, l = s.Length, bh = s.BodyHeight, c = s.Clearance, top = s.BodyTop;
        float ch = s.CabinHeight, cl = s.CabinLength, cz = s.CabinOffset;
        bool openTop = s.Style == BodyStyle.Roadster;

        // Lower body and bumpers.
        Box(new Vector3(w, bh, l), new Vector3(0f, c + bh * 0.5f, 0f), s.Paint);
        // The bumper is 0.2 deep and centred 0.04 past the nose, so 0.14 sticks out and 0.06 sinks
        // into the body, leaving no gap.
        Box(new Vector3(w * 1.02f, bh * 0.32f, 0.2f), new Vector3(0f, c + bh * 0.18f, l * 0.5f + 0.04f), s.Trim);
        Box(new Vector3(w * 1.02f, bh * 0.32f, 0.2f), new Vector3(0f, c + bh * 0.18f, -l * 0.5f - 0.04f), s.Trim);

        // Cabin with its glass: a side band, a windscreen and a rear window.
        if (!openTop)
        {
            Box(new Vector3(w * 0.84f, ch, cl), new Vector3(0f, top + ch * 0.5f, cz), s.Paint);
            // The band is slightly wider than the cabin, so the glass shows outside the paint
            // instead of flickering in the same plane. It is also shorter, which leaves painted
            // posts at both ends.
            Box(new Vector3(w * 0.86f, ch * 0.58f, cl * 0.9f), new Vector3(0f, top + ch * 0.48f, cz), Glass);
            Box(new Vector3(w * 0.78f, ch * 0.62f, 0.05f), new Vector3(0f, top + ch * 0.48f, cz + cl * 0.5f + 0.01f), Glass);
            Box(new Vector3(w * 0.74f, ch * 0.55f, 0.05f), new Vector3(0f, top + ch * 0.5f, cz - cl * 0.5f - 0.01f), Glass);
        }
        else
        {
            // Open top: a raked windscreen and two headrests.
            Tilted(new Vector3(w * 0.8f, ch, 0.05f), new Vector3(0f, top + ch * 0.5f, cz + cl * 0.5f), -25f, Glass);
            Box(new Vector3(0.32f, ch * 0.7f, 0.18f), new Vector3(-w * 0.22f, top + ch * 0.35f, cz - cl * 0.4f), s.Trim);
            Box(new Vector3(0.32f, ch * 0.7f, 0.18f), new Vector3(w * 0.22f, top + ch * 0.35f, cz - cl * 0.4f), s.Trim);
        }

        // Lights.
        foreach (float side in new[] { -1f, 1f })
        {
            Box(new Vector3(w * 0.2f, bh * 0.18f, 0.06f), new Vector3(side * w * 0.32f, c + bh * 0.66f, l * 0.5f + 0.02f), HeadLight);
            Box(new Vector3(w * 0.18f, bh * 0.16f, 0.06f), new Vector3(side * w * 0.33f, c + bh * 0.66f, -l * 0.5f - 0.02f), TailLight);
        }

        // Styles only add parts to the shape built above; a style without a case keeps the plain
        // body.
        switch (s.Style)
        {
            case BodyStyle.Hatchback:
                Box(new Vector3(w * 0.7f, 0.06f, 0.25f), new Vector3(0f, top + ch + 0.03f, cz - cl * 0.42f), s.Trim);
                break;
            case BodyStyle.Sedan:
                Box(new Vector3(w * 1.005f, 0.08f, l * 0.96f), new Vector3(0f, c + bh * 0.5f, 0f), s.Trim);
                break;
            case BodyStyle.Suv:
                foreach (float side in new[] { -1f, 1f })
                    Box(new Vector3(0.06f, 0.08f, cl * 0.85f), new Vector3(side * w * 0.34f, top + ch + 0.06f, cz), s.Trim);
                Box(new Vector3(w * 0.5f, bh * 0.4f, 0.12f), new Vector3(0f, c + bh * 0.55f, -l * 0.5f - 0.08f), s.Trim);
                break;
            // The bed fills the space from the cabin's rear to the tail. With the listed pickup it
            // runs from -0.45 to -2.85, so it is 2.4 long and centred at -1.65. The cabin's rear
            // must stay ahead of the tail, or the length turns negative.
            case BodyStyle.Pickup:
            {
                // Load bed behind the cabin: side walls and a tailgate.
                float bedFront = cz - cl * 0.5f, bedBack = -l * 0.5f, bedLen = bedFront - bedBack;
                float wall = 0.38f;
                foreach (float side in new[] { -1f, 1f })
                    Box(new Vector3(0.1f, wall, bedLen), new Vector3(side * (w * 0.5f - 0.05f), top + wall * 0.5f, (bedFront + bedBack) * 0.5f), s.Paint);
                Box(new Vector3(w, wall, 0.1f), new Vector3(0f, top + wall * 0.5f, bedBack + 0.05f), s.Paint);
                Box(new Vector3(w * 0.9f, 0.04f, bedLen), new Vector3(0f, top + 0.02f, (bedFront + bedBack) * 0.5f), s.Trim);
                Box(new Vector3(w * 0.9f, 0.14f, 0.12f), new Vector3(0f, top + ch + 0.07f, cz + cl * 0.2f), HeadLight);
                break;
            }
            case BodyStyle.MonsterTruck:
            {
                // Ladder frame, axles to the wide-set wheels, roll bar and light bar, side flames.
                Box(new Vector3(w * 0.45f, 0.45f, l * 0.85f), new Vector3(0f, c - 0.22f, 0f), Color.Lerp(s.Trim, Color.Black, 0.5f));
                foreach (float z in new[] { -s.WheelBase * 0.5f, s.WheelBase * 0.5f })
                {
                    // The cylinder is turned onto the x axis and set at wheel-centre height, and
                    // its length equals the track, so it ends at the middle of each wheel.
                    parts.Add((Mesh.Cylinder(0.16f, s.Track, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(new Vector3(0f, s.WheelRadius, z)), Color.FromHex("#3A3A3A")));
                    // This post joins axle and body with 0.05 of overlap at each end: for a
                    // clearance of 1.45 and a radius of 1.15 it reaches from 1.1 to 1.5. It needs
                    // a clearance above the wheel radius less 0.1.
                    Box(new Vector3(0.2f, c - s.WheelRadius + 0.1f, 0.2f), new Vector3(0f, (c + s.WheelRadius) * 0.5f, z), Color.FromHex("#3A3A3A"));
                }
                // The bar stands 0.35 behind the cabin and rises 0.5 above its roof.
                float barZ = cz - cl * 0.5f - 0.35f, barH = ch + 0.5f;
                foreach (float side in new[] { -1f, 1f })
                {
                    Box(new Vector3(0.14f, barH, 0.14f), new Vector3(side * w * 0.42f, top + barH * 0.5f, barZ), s.Trim);
                    Box(new Vector3(0.04f, bh * 0.35f, l * 0.6f), new Vector3(side * (w * 0.5f + 0.01f), c + bh * 0.45f, l * 0.05f), s.Trim);
                }
                // The posts are centred at 0.42 of the width on each side, so adding one post
                // thickness of 0.14 makes the cross tube end flush with their outer faces.
                Box(new Vector3(w * 0.84f + 0.14f, 0.14f, 0.14f), new Vector3(0f, top + barH, barZ), s.Trim);
                Box(new Vector3(w * 0.7f, 0.16f, 0.18f), new Vector3(0f, top + ch + 0.1f, cz + cl * 0.3f), HeadLight);
                Box(new Vector3(w * 1.04f, 0.3f, 0.12f), new Vector3(0f, c + bh * 0.4f, l * 0.5f + 0.12f), s.Trim);
                break;
            }
            case BodyStyle.Roadster:
                Box(new Vector3(w * 0.2f, 0.03f, l * 0.9f), new Vector3(0f, top + 0.015f, 0f), s.Trim);
                break;
            case BodyStyle.Coupe:
            case BodyStyle.GrandTourer:
            case BodyStyle.Supercar:
            case BodyStyle.Hypercar:
            {
                // The subtraction relies on Coupe, GrandTourer, Supercar and Hypercar standing
                // next to each other in this order in the enum. A Supercar is tier 2: its wing is
                // 0.91 of the body width and 0.46 deep, on posts 0.42 high.
                int tier = s.Style - BodyStyle.Coupe; // 0..3: the spoiler grows with the rate
                float wingW = w * (0.75f + 0.08f * tier), wingD = 0.3f + 0.08f * tier, postH = 0.18f + 0.12f * tier;
                // Half the wing's depth is added back, so its rear edge stays 0.05 inside the tail
                // however deep the wing gets.
                float wingZ = -l * 0.5f + wingD * 0.5f + 0.05f;
                foreach (float side in new[] { -1f, 1f })
                    Box(new Vector3(0.06f, postH, 0.12f), new Vector3(side * wingW * 0.35f, top + postH * 0.5f, wingZ), s.Trim);
                Box(new Vector3(wingW, 0.05f, wingD), new Vector3(0f, top + postH, wingZ), s.Trim);
                Box(new Vector3(w * 0.12f, 0.02f, l * 0.92f), new Vector3(-w * 0.12f, top + 0.01f, 0f), s.Trim);
                Box(new Vector3(w * 0.12f, 0.02f, l * 0.92f), new Vector3(w * 0.12f, top + 0.01f, 0f), s.Trim);
                // Dark side panels start at Supercar; the fin behind the cabin is for Hypercar
                // alone.
                if (tier >= 2)
                    foreach (float side in new[] { -1f, 1f })
                        Box(new Vector3(0.05f, bh * 0.45f, l * 0.25f), new Vector3(side * (w * 0.5f + 0.01f), c + bh * 0.5f, -l * 0.05f), Color.FromHex("#0A0A0A"));
                if (tier == 3)
                    Box(new Vector3(0.06f, ch * 0.8f, cl * 0.9f), new Vector3(0f, top + ch + 0.1f, cz - cl * 0.75f), s.Trim);
                Box(new Vector3(w * 0.9f, 0.05f, 0.3f), new Vector3(0f, c + 0.02f, l * 0.5f - 0.1f), s.Trim);
                break;
            }
        }
        // Combining the parts lets one renderer with one material draw the whole body.
        return Mesh.Combine(parts, s.Name + "Body");
    }

    /// <summary>Metres from the camera past which a wheel is drawn with <see cref="DistantWheelMesh"/>.</summary>
    public const float DistantWheelFrom = 30f;

    /// <summary>A tyre with its rim, its axle along x.</summary>
    public static Mesh WheelMesh(VehicleModelPlan s)
    {
        // The quarter turn lays the cylinder's axis along x, the direction of the axle.
        var onSide = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        // The inner discs are a little wider than the tyre, so each shows outside the one around
        // it: the hatchback has 0.24 for the tyre, about 0.25 for the rim and 0.264 for the hub.
        return Mesh.Combine(
        [
            (Mesh.Cylinder(s.WheelRadius, s.WheelWidth, 18), onSide, Tyre),
            (Mesh.Cylinder(s.WheelRadius * 0.58f, s.WheelWidth * 1.04f, 12), onSide, Rim),
            (Mesh.Cylinder(s.WheelRadius * 0.18f, s.WheelWidth * 1.1f, 8), onSide, Tyre),
        ], s.Name + "Wheel");
    }

    /// <summary>
    /// The wheel as seen from afar (a tyre some 20 pixels across or less): fewer sides, no hub, so its outline stays
    /// within a pixel of the near wheel's.
    /// </summary>
    public static Mesh DistantWheelMesh(VehicleModelPlan s)
    {
        var onSide = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        return Mesh.Combine(
        [
            (Mesh.Cylinder(s.WheelRadius, s.WheelWidth, 10), onSide, Tyre),
            (Mesh.Cylinder(s.WheelRadius * 0.58f, s.WheelWidth * 1.04f, 8), onSide, Rim),
        ], s.Name + "DistantWheel");
    }

    // ---------------------------------------------------------------- effects and markers

    /// <summary>The burst of sparks in the model's colours that stays behind when it is merged away.</summary>
    private static GameObject BuildMergeBurst(VehicleModelPlan spec)
    {
        var fx = new GameObject(MergeFXName);
        fx.Transform.LocalPosition = new Vector3(0f, spec.Top * 0.5f, 0f);
        fx.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f); // the cone opens upward
        fx.AddComponent<ParticleSystem>(p =>
        {
            // With no steady emission, the sparks come only from ParticleBurst when the object is
            // shown.
            p.EmissionRate = 0f;
            p.StartSpeed = 7f;
            p.StartSpeedSpread = 0.5f;
            p.StartLifetime = 0.9f;
            p.StartSize = 0.45f;
            p.StartColor = spec.Paint;
            p.ColorOverLife = new Gradient(Color.White, spec.Paint.WithAlpha(0f));
            p.EndSizeMultiplier = 0.2f;
            p.ConeAngle = 70f;
            p.ShapeRadius = spec.Width * 0.4f;
            p.GravityModifier = 1f;
            p.Additive = true;
        });
        // ParticleBurst looks for the particle system on its own object, so both must stay on this
        // one. The 60 replaces its default of 40.
        fx.AddComponent<ParticleBurst>(b => b.count = 60);
        fx.SetActive(false);
        return fx;
    }

    /// <summary>The racer's boost glow: a trail of hot sparks behind the active model for the boost time.</summary>
    private static GameObject BuildBoostFX()
    {
        var fx = new GameObject(BoostFXName);
        // The flame has its own object, so its offset and backward turn stay apart from the
        // effect's root, which is the object switched on and off.
        var flame = new GameObject("Flame");
        flame.Transform.SetParent(fx.Transform, false);
        // The flame starts just behind the tail of the longest listed model, whose half length is
        // 6.0 / 2 = 3.0. A longer model would have the flame start inside its body.
        flame.Transform.LocalPosition = new Vector3(0f, 0.6f, -3.1f);
        flame.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f); // the cone opens backward
        flame.AddComponent<ParticleSystem>(p =>
        {
            // Unlike the merge burst, this emits for as long as it is active: about 90 × 0.35 = 31
            // sparks live at once, each flying roughly 9 × 0.35 = 3.15 units.
            p.EmissionRate = 90f;
            p.StartSpeed = 9f;
            p.StartLifetime = 0.35f;
            p.StartSize = 0.7f;
            p.StartColor = Color.FromHex("#FFB13B");
            p.ColorOverLife = new Gradient(Color.FromHex("#FFF3B0"), Color.FromHex("#FF4A1C").WithAlpha(0f));
            p.EndSizeMultiplier = 0.3f;
            p.ConeAngle = 12f;
            p.ShapeRadius = 0.5f;
            p.Additive = true;
            p.RenderMode = ParticleRenderMode.Stretched;
        });
        fx.SetActive(false);
        return fx;
    }

    /// <summary>A floating diamond over the racer, shown from the level start.</summary>
    private static GameObject BuildNumber(VehicleModelPlan first, int kind)
    {
        var material = new Material(KindPalette.Usual[kind]) { Name = "Number", Unlit = true };
        var marker = new GameObject(NumberName);
        marker.Transform.LocalPosition = new Vector3(0f, first.Top + 1.2f, 0f);
        marker.Transform.LocalRotation = Quat.Euler(45f, 0f, 45f);
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(0.45f);
            r.Material = material;
        });
        marker.AddComponent<KindLook>(k => { k.kind = kind; k.materials = [material]; });
        marker.SetActive(false);
        return marker;
    }
}
