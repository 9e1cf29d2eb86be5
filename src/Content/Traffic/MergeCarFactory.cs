using System.Numerics;
using Vexa.Content.Vehicles;
using Vexa.Content.Finish;
using Vexa.Engine;

namespace Vexa.Content.Traffic;

/// <summary>
/// Builds the merge car of one vehicle type: one view per rate that looks like that type's model of the rate
/// (its body and wheels over a glowing plate in the type's colour), each with its own body trigger sized to
/// the view; a solid box as small as the smallest model; a wide trigger behind it that tells opponents it is
/// near; and a burst shown where it is merged.
/// </summary>
public static class MergeCarFactory
{
    /// <summary>How far behind the car opponents are told about it.</summary>
    public const float OpponentSensorLength = 60f;
    public const float OpponentSensorWidth = 14f;

    /// <summary>Meshes of one type's views, made once per runtime and shared by every copy.</summary>
    public sealed class Views(IReadOnlyList<VehicleModelPlan> specs)
    {
        public IReadOnlyList<VehicleModelPlan> Specs { get; } = specs;
        public Mesh[] Bodies { get; } = specs.Select(VehicleFactory.BodyMesh).ToArray();
        public Mesh[] Wheels { get; } = specs.Select(VehicleFactory.WheelMesh).ToArray();
        public Mesh[] DistantWheels { get; } = specs.Select(VehicleFactory.DistantWheelMesh).ToArray();
        public Mesh[] Plates { get; } = specs.Select(s => Mesh.Plane(s.Width + 0.9f, s.Length + 1.1f)).ToArray();
        public Material Paint { get; } = new(Color.White) { Name = "MergeCarPaint" };
        public Material MarkPaint { get; } = new(Color.White) { Name = "KindMark", Unlit = true };
        public Mesh? Mark { get; set; }

        private readonly Dictionary<(RoofLoad, int), Mesh> _roofs = new();

        /// <summary>The roof load of a rate's view, made on first use.</summary>
        public Mesh Roof(RoofLoad load, int rate)
        {
            lock (_roofs)
            {
                if (!_roofs.TryGetValue((load, rate), out var mesh)) _roofs[(load, rate)] = mesh = RoofLoads.Build(load, Specs[rate]);
                return mesh;
            }
        }
    }

    /// <summary>Length of the kind's shape mark on the pad behind the car (shown with the colour aid on).</summary>
    public const float RoadMarkSize = 1.5f;

    public static GameObject Build(string name, Views views, int kind, RoofLoad roof = RoofLoad.None)
    {
        var glow = KindPalette.Usual[kind];
        var specs = views.Specs;
        var root = new GameObject(name);
        root.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.Mass = specs.Min(s => s.Mass); });
        float width = specs.Min(s => s.Width), length = specs.Min(s => s.Length), height = specs.Min(s => s.Top);
        var solid = root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(width, height, length);
            c.Center = new Vector3(0f, height * 0.5f, 0f);
        });

        var glowMaterial = new Material(glow) { Name = "MergeGlow", Unlit = true };
        var markMesh = views.Mark ??= KindPalette.RoadMark(kind, RoadMarkSize);
        var marks = new List<GameObject>();
        var rates = new GameObject[specs.Count];
        for (int i = 0; i < specs.Count; i++)
        {
            var spec = specs[i];
            var view = Parts.Child(root, $"Rate{i}", Vector3.Zero);
            Parts.Child(view, "Body", Vector3.Zero).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = views.Bodies[i];
                r.Material = views.Paint;
                r.CastShadow = true;
            });
            foreach (var w in spec.WheelPositions())
                Parts.Child(view, "Wheel", w).AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = views.Wheels[i]; r.DistantMesh = views.DistantWheels[i]; r.DistantFrom = VehicleFactory.DistantWheelFrom; r.Material = views.Paint;
                });
            if (roof != RoofLoad.None)
            {
                int rate = i;
                Parts.Child(view, "RoofLoad", new Vector3(0f, spec.Top, spec.CabinOffset)).AddComponent<MeshRenderer>(r => { r.Mesh = views.Roof(roof, rate); r.Material = views.Paint; });
            }
            Parts.Child(view, "Glow", new Vector3(0f, 0.04f, 0f)).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = views.Plates[i];
                r.Material = glowMaterial;
            });
            // The kind's shape on the road just behind the car, where a driver coming up from behind sees it.
            var mark = Parts.Child(view, "KindMark", new Vector3(0f, 0.06f, -(spec.Length * 0.5f + RoadMarkSize * 0.5f + 0.2f)));
            mark.AddComponent<MeshRenderer>(r => { r.Mesh = markMesh; r.Material = views.MarkPaint; });
            marks.Add(mark);
            var sensor = Parts.Child(view, "BodySensor", Vector3.Zero);
            sensor.AddComponent<BoxCollider>(c =>
            {
                float m = TrafficContent.TriggerMargin;
                c.IsTrigger = true;
                c.TriggerLayers = ColliderLayers.AllButRoad;
                c.Size = new Vector3(MathF.Max(spec.Width, spec.Track + spec.WheelWidth) + 2f * m, spec.Top + 2f * m, spec.Length + 2f * m);
                c.Center = new Vector3(0f, spec.Top * 0.5f, 0f);
            });
            sensor.AddComponent<MergedBodySensor>();
            view.SetActive(i == 0);
            rates[i] = view;
        }

        var near = Parts.Child(root, "OpponentSensor", Vector3.Zero);
        near.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.TriggerLayers = ColliderLayers.AllButRoad;
            c.Size = new Vector3(OpponentSensorWidth, 3f, OpponentSensorLength);
            c.Center = new Vector3(0f, 1.5f, -OpponentSensorLength * 0.5f);
        });
        near.AddComponent<MergedOpponentSensor>();

        var fx = Parts.Burst(root, "MergeFX", new Vector3(0f, 1f, 0f), glow, count: 90, speed: 9f, lifetime: 1f, size: 0.5f,
            coneAngle: 80f, radius: 1.2f, playOnEnable: false);

        root.AddComponent<KindLook>(k => { k.kind = kind; k.materials = [glowMaterial]; k.shapes = marks.ToArray(); });
        root.AddComponent<TrafficMergedVehicle>(m =>
        {
            m.vehicleRates = rates;
            m.bodyCollider = solid;
            m.mergeFX = fx;
        });
        return root;
    }
}
