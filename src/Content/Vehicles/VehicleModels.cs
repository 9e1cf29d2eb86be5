using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>The authored vehicle sets, one model per rate, each bigger and heavier than the one before.</summary>
public static class VehicleModels
{
    /// <summary>The player's kind (type 0): from a small hatchback up to a monster truck.</summary>
    public static readonly IReadOnlyList<VehicleModelPlan> Player =
    [
        new("Hatchback", BodyStyle.Hatchback, Length: 3.7f, Width: 1.7f, BodyHeight: 0.7f, Clearance: 0.22f,
            CabinLength: 2.1f, CabinHeight: 0.62f, CabinOffset: -0.35f, WheelRadius: 0.32f, WheelWidth: 0.24f,
            WheelBase: 2.4f, Track: 1.5f, Paint: Color.FromHex("#F4C531"), Trim: Color.FromHex("#2B2B30"),
            Mass: 900f, MaxSpeed: 40f),
        new("Sedan", BodyStyle.Sedan, Length: 4.6f, Width: 1.85f, BodyHeight: 0.72f, Clearance: 0.24f,
            CabinLength: 2.3f, CabinHeight: 0.7f, CabinOffset: -0.2f, WheelRadius: 0.35f, WheelWidth: 0.26f,
            WheelBase: 2.8f, Track: 1.62f, Paint: Color.FromHex("#D63A3A"), Trim: Color.FromHex("#262629"),
            Mass: 1250f, MaxSpeed: 42f),
        new("Suv", BodyStyle.Suv, Length: 4.9f, Width: 2.0f, BodyHeight: 0.95f, Clearance: 0.38f,
            CabinLength: 3.0f, CabinHeight: 0.75f, CabinOffset: -0.45f, WheelRadius: 0.46f, WheelWidth: 0.32f,
            WheelBase: 2.95f, Track: 1.78f, Paint: Color.FromHex("#2F6FD6"), Trim: Color.FromHex("#1E1E22"),
            Mass: 1900f, MaxSpeed: 44f),
        new("Pickup", BodyStyle.Pickup, Length: 5.7f, Width: 2.15f, BodyHeight: 1.0f, Clearance: 0.55f,
            CabinLength: 2.0f, CabinHeight: 0.85f, CabinOffset: 0.55f, WheelRadius: 0.58f, WheelWidth: 0.4f,
            WheelBase: 3.6f, Track: 1.95f, Paint: Color.FromHex("#3FA34D"), Trim: Color.FromHex("#1B1B1E"),
            Mass: 2600f, MaxSpeed: 46f),
        new("MonsterTruck", BodyStyle.MonsterTruck, Length: 5.9f, Width: 2.6f, BodyHeight: 1.05f, Clearance: 1.45f,
            CabinLength: 2.3f, CabinHeight: 0.9f, CabinOffset: 0.2f, WheelRadius: 1.15f, WheelWidth: 0.95f,
            WheelBase: 3.9f, Track: 3.3f, Paint: Color.FromHex("#8E3FD6"), Trim: Color.FromHex("#F08A24"),
            Mass: 4200f, MaxSpeed: 48f),
    ];

    /// <summary>The opponents' kind (type 1): low sports cars, from a roadster up to a hypercar.</summary>
    public static readonly IReadOnlyList<VehicleModelPlan> Opponent =
    [
        new("Roadster", BodyStyle.Roadster, Length: 3.9f, Width: 1.75f, BodyHeight: 0.55f, Clearance: 0.18f,
            CabinLength: 1.2f, CabinHeight: 0.42f, CabinOffset: -0.5f, WheelRadius: 0.31f, WheelWidth: 0.25f,
            WheelBase: 2.4f, Track: 1.52f, Paint: Color.FromHex("#F2F2F2"), Trim: Color.FromHex("#1A1A1A"),
            Mass: 950f, MaxSpeed: 40f),
        new("Coupe", BodyStyle.Coupe, Length: 4.4f, Width: 1.9f, BodyHeight: 0.58f, Clearance: 0.18f,
            CabinLength: 1.9f, CabinHeight: 0.5f, CabinOffset: -0.3f, WheelRadius: 0.34f, WheelWidth: 0.28f,
            WheelBase: 2.7f, Track: 1.66f, Paint: Color.FromHex("#1FB5C9"), Trim: Color.FromHex("#141414"),
            Mass: 1300f, MaxSpeed: 42f),
        new("GrandTourer", BodyStyle.GrandTourer, Length: 4.9f, Width: 2.0f, BodyHeight: 0.62f, Clearance: 0.2f,
            CabinLength: 2.1f, CabinHeight: 0.52f, CabinOffset: -0.35f, WheelRadius: 0.38f, WheelWidth: 0.32f,
            WheelBase: 2.95f, Track: 1.76f, Paint: Color.FromHex("#E2572B"), Trim: Color.FromHex("#141414"),
            Mass: 1700f, MaxSpeed: 44f),
        new("Supercar", BodyStyle.Supercar, Length: 5.3f, Width: 2.2f, BodyHeight: 0.66f, Clearance: 0.2f,
            CabinLength: 1.9f, CabinHeight: 0.5f, CabinOffset: 0.1f, WheelRadius: 0.42f, WheelWidth: 0.4f,
            WheelBase: 3.2f, Track: 1.95f, Paint: Color.FromHex("#111111"), Trim: Color.FromHex("#E8D33A"),
            Mass: 2100f, MaxSpeed: 46f),
        new("Hypercar", BodyStyle.Hypercar, Length: 6.0f, Width: 2.5f, BodyHeight: 0.75f, Clearance: 0.24f,
            CabinLength: 2.1f, CabinHeight: 0.58f, CabinOffset: 0.15f, WheelRadius: 0.5f, WheelWidth: 0.5f,
            WheelBase: 3.6f, Track: 2.2f, Paint: Color.FromHex("#C51F5D"), Trim: Color.FromHex("#101010"),
            Mass: 2800f, MaxSpeed: 48f),
    ];
}
