using System.Numerics;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Content.Traffic;

/// <summary>
/// The traffic templates: ordinary cars (every model in several paints) and one merge car per vehicle type.
/// Cars are kinematic bodies with a solid box on the root and a slightly larger body trigger on a child.
/// </summary>
public static class TrafficContent
{
    public const string CarPrefix = "TrafficCar.";
    public const string MergeCarPrefix = "TrafficMergeCar.";

    /// <summary>How much bigger the body trigger is than the solid box, on each side.</summary>
    public const float TriggerMargin = 0.15f;

    /// <summary>Names of the ordinary car templates, one per model and paint.</summary>
    public static IEnumerable<string> CarNames =>
        TrafficCarModels.All.SelectMany(m => TrafficCarModels.Paints.Select(p => CarName(m.Name, p.name)));

    public static string CarName(string model, string paint) => $"{CarPrefix}{model}.{paint}";

    /// <summary>The model set of each vehicle type, by type: merge car template t looks like set t.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<VehicleModelPlan>> MergeCarTypes =
        [VehicleModels.Player, VehicleModels.Opponent];

    /// <summary>Glow under the merge cars of each type: the colours of the racers' markers (the colour aid repaints both).</summary>
    public static IReadOnlyList<Color> MergeCarGlow => KindPalette.Usual;

    public static string MergeCarName(int type) => $"{MergeCarPrefix}{type}";

    /// <summary>The merge car of a type carrying a roof load; the plain one without.</summary>
    public static string MergeCarName(int type, RoofLoad roof) => roof == RoofLoad.None ? MergeCarName(type) : $"{MergeCarPrefix}{type}.{roof}";

    public static void Register(Runtime runtime)
    {
        var material = new Material(Color.White) { Name = "TrafficPaint" };
        foreach (var model in TrafficCarModels.All)
            foreach (var (paintName, paint) in TrafficCarModels.Paints)
            {
                var m = model;
                Mesh[]? meshes = null; // built on first use, shared by every copy
                runtime.Templates.Register(CarName(m.Name, paintName), () =>
                    BuildCar(m, meshes ??= [TrafficCarModels.Build(m, paint), TrafficCarModels.Build(m, paint, 8), TrafficCarModels.Build(m, paint, 6)],
                        material, CarName(m.Name, paintName)));
            }
        for (int t = 0; t < MergeCarTypes.Count; t++)
        {
            int type = t;
            MergeCarFactory.Views? views = null;
            foreach (var roof in Enum.GetValues<RoofLoad>())
            {
                var load = roof;
                runtime.Templates.Register(MergeCarName(type, load), () =>
                    UI.Hud.RacerLabels.DressMergeCar(
                        MergeCarFactory.Build(MergeCarName(type, load), views ??= new MergeCarFactory.Views(MergeCarTypes[type]), type, load),
                        MergeCarTypes[type], type));
            }
        }
    }

    /// <summary>The pool's merge-car templates, index = vehicle type, with the roof load of the location's mix.</summary>
    public static Template[] MergedCars(Runtime runtime, TrafficMix? mix = null) =>
        Enumerable.Range(0, MergeCarTypes.Count).Select(t => runtime.Templates.Get(MergeCarName(t, (mix ?? TrafficMix.Classic).Roof))).ToArray();

    /// <summary>
    /// The pool's table of ordinary cars: every model in the mix's paints, each with its model's share (in the
    /// order the templates were registered).
    /// </summary>
    public static TrafficCarSpawn[] UsualCars(Runtime runtime, TrafficMix? mix = null)
    {
        mix ??= TrafficMix.Classic;
        var cars = TrafficCarModels.All.SelectMany(m => TrafficCarModels.Paints.Where(p => mix.Paints.Contains(p.name)).Select(p => (model: m.Name, name: CarName(m.Name, p.name)))).ToList();
        float total = cars.Sum(c => mix.WeightOf(c.model));
        return cars.Select(c => new TrafficCarSpawn { carTemplate = runtime.Templates.Get(c.name), probability = mix.WeightOf(c.model) / total }).ToArray();
    }

    /// <param name="meshes">The car near, far off and farther still.</param>
    private static GameObject BuildCar(TrafficCarModel model, Mesh[] meshes, Material material, string name)
    {
        var root = new GameObject(name);
        float height = TrafficCarModels.HeightOf(model);
        var size = new Vector3(model.Size.X, height, model.Size.Z);
        var centre = new Vector3(0f, height * 0.5f, 0f);
        root.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.Mass = 900f; });
        root.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = centre; });
        root.AddComponent<TrafficVehicle>();

        var view = new GameObject("Model");
        view.Transform.SetParent(root.Transform, false);
        view.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = meshes[0]; r.DistantMesh = meshes[1]; r.DistantFrom = TrafficCarModels.DistantFrom; r.FarMesh = meshes[2]; r.FarFrom = TrafficCarModels.FarFrom;
            r.Material = material; r.CastShadow = true;
        });

        var body = new GameObject("BodySensor");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.TriggerLayers = ColliderLayers.AllButRoad;
            c.Size = size + new Vector3(TriggerMargin * 2f);
            c.Center = centre;
        });
        body.AddComponent<TrafficBodySensor>();
        return root;
    }
}
