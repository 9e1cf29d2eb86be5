using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Traffic;

/// <summary>The shape of one ordinary traffic car model; all cars stand on y = 0 and face +z.</summary>
public sealed record TrafficCarModel(string Name, Vector3 Size, float CabinFrom, float CabinTo, float CabinHeight, float WheelRadius, bool Boxy);

/// <summary>Procedural meshes of the ordinary traffic cars: body, cabin, windows, wheels and lights.</summary>
public static class TrafficCarModels
{
    public static readonly IReadOnlyList<TrafficCarModel> All =
    [
        new("Sedan", new Vector3(1.9f, 0.75f, 4.2f), -0.35f, 0.25f, 0.6f, 0.36f, false),
        new("Hatch", new Vector3(1.8f, 0.8f, 3.6f), -0.5f, 0.2f, 0.65f, 0.34f, false),
        new("Van", new Vector3(2f, 1.5f, 4.8f), -0.5f, 0.4f, 0.55f, 0.4f, true),
        new("Pickup", new Vector3(2f, 0.9f, 5.2f), 0f, 0.35f, 0.75f, 0.42f, false),
        new("Truck", new Vector3(2.3f, 2.4f, 7.2f), 0.25f, 0.5f, 0.5f, 0.5f, true),
    ];

    /// <summary>Body colours the models are painted in.</summary>
    public static readonly IReadOnlyList<(string name, Color color)> Paints =
    [
        ("Red", Color.FromHex("#D9342B")),
        ("Blue", Color.FromHex("#2F6FD6")),
        ("White", Color.FromHex("#ECECEC")),
        ("Yellow", Color.FromHex("#F2C230")),
        ("Green", Color.FromHex("#3FA34D")),
        // Paints of the later locations' traffic.
        ("Sand", Color.FromHex("#D2B07A")),
        ("Rust", Color.FromHex("#A4532E")),
        ("Silver", Color.FromHex("#B8BEC6")),
        ("Navy", Color.FromHex("#25386B")),
        ("Coral", Color.FromHex("#FF7A6B")),
        ("Mint", Color.FromHex("#6FD6B4")),
        ("Sky", Color.FromHex("#63B8F2")),
    ];

    private static readonly Color Glass = Color.FromHex("#2B3440");
    private static readonly Color Tyre = Color.FromHex("#1C1C1C");
    private static readonly Color HeadLight = Color.FromHex("#FFF4C8");
    private static readonly Color TailLight = Color.FromHex("#B01818");

    /// <summary>Height of the body's floor above the road.</summary>
    public static float FloorOf(TrafficCarModel m) => m.WheelRadius * 0.8f;

    /// <summary>Metres from the camera past which a car is drawn with 8-sided wheels, and past which with 6-sided ones.</summary>
    public const float DistantFrom = 45f, FarFrom = 110f;

    /// <summary>
    /// The whole car as one vertex-coloured mesh, its wheels with <paramref name="wheelSides"/> sides: 14 near, fewer for
    /// the cars far off (8 at <see cref="DistantFrom"/>, where a wheel is some 20 pixels across, and 6 at
    /// <see cref="FarFrom"/>), so the outline moves by under a pixel where the mesh changes.
    /// </summary>
    public static Mesh Build(TrafficCarModel m, Color paint, int wheelSides = 14)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        var s = m.Size;
        float floor = FloorOf(m);
        var box = Mesh.Box(1f);
        void Box(Vector3 size, Vector3 centre, Color color) =>
            parts.Add((box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre), color));

        // Body: a boxy load space on vans and trucks, a low body with a cabin on the rest.
        Box(new Vector3(s.X, s.Y, s.Z), new Vector3(0f, floor + s.Y * 0.5f, 0f), paint);
        float cabinLength = (m.CabinTo - m.CabinFrom) * s.Z;
        float cabinZ = (m.CabinFrom + m.CabinTo) * 0.5f * s.Z;
        if (m.Boxy)
        {
            // A windscreen on the front face and a darker band along the load space.
            Box(new Vector3(s.X * 0.9f, s.Y * 0.35f, 0.05f), new Vector3(0f, floor + s.Y * 0.72f, s.Z * 0.5f + 0.02f), Glass);
            Box(new Vector3(s.X * 1.02f, s.Y * 0.2f, cabinLength), new Vector3(0f, floor + s.Y * 0.5f, cabinZ - s.Z * 0.4f), Shade(paint, 0.8f));
        }
        else
        {
            Box(new Vector3(s.X * 0.86f, m.CabinHeight, cabinLength), new Vector3(0f, floor + s.Y + m.CabinHeight * 0.5f, cabinZ), paint);
            Box(new Vector3(s.X * 0.88f, m.CabinHeight * 0.7f, cabinLength * 1.02f), new Vector3(0f, floor + s.Y + m.CabinHeight * 0.5f, cabinZ), Glass);
        }
        // Wheels: cylinders turned to run along x.
        var wheel = Mesh.Cylinder(m.WheelRadius, 0.3f, wheelSides);
        float wx = s.X * 0.5f - 0.1f, wz = s.Z * 0.5f - m.WheelRadius * 1.4f;
        // A simpler wheel whose sides do not come in fours is turned by half a side, so that it stands on a corner and
        // touches the road as the near one does.
        var turn = Matrix4x4.CreateRotationY(wheelSides < 14 && wheelSides % 4 != 0 ? MathF.PI / wheelSides : 0f);
        foreach (var (x, z) in new[] { (wx, wz), (-wx, wz), (wx, -wz), (-wx, -wz) })
            parts.Add((wheel, turn * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, m.WheelRadius, z), Tyre));
        // Lights front and back.
        float ly = floor + s.Y * 0.45f;
        foreach (var x in new[] { s.X * 0.32f, -s.X * 0.32f })
        {
            Box(new Vector3(0.35f, 0.16f, 0.05f), new Vector3(x, ly, s.Z * 0.5f + 0.02f), HeadLight);
            Box(new Vector3(0.35f, 0.16f, 0.05f), new Vector3(x, ly, -s.Z * 0.5f - 0.02f), TailLight);
        }
        return Mesh.Combine(parts, wheelSides == 14 ? $"{m.Name}Mesh" : $"{m.Name}Mesh{wheelSides}");
    }

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Overall height of the model from the road.</summary>
    public static float HeightOf(TrafficCarModel m) => FloorOf(m) + m.Size.Y + (m.Boxy ? 0f : m.CabinHeight);
}
