using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Vehicles;

/// <summary>What a vehicle model's body adds on top of the plain box-and-cabin shape.</summary>
public enum BodyStyle { Hatchback, Sedan, Suv, Pickup, MonsterTruck, Roadster, Coupe, GrandTourer, Supercar, Hypercar }

/// <summary>
/// The authored shape and driving values of one vehicle model. Lengths in world units; the model's origin is on
/// the ground under the middle of the car, +z forward.
/// </summary>
public sealed record VehicleModelPlan(
    string Name,
    BodyStyle Style,
    float Length,
    float Width,
    float BodyHeight,
    float Clearance,
    float CabinLength,
    float CabinHeight,
    float CabinOffset,
    float WheelRadius,
    float WheelWidth,
    float WheelBase,
    float Track,
    Color Paint,
    Color Trim,
    float Mass,
    float MaxSpeed,
    float ForwardAcceleration = 1f,
    float SpeedRotation = 8f, float ShiftFromTarget = 15f)
{
    public float BodyTop => Clearance + BodyHeight;
    public float Top => BodyTop + CabinHeight;
    /// <summary>Suspension travel of each wheel.</summary>
    public float SuspensionTravel => Math.Clamp(WheelRadius * 0.6f, 0.2f, 0.8f);

    /// <summary>Local positions of the wheel centres: front left, front right, rear left, rear right.</summary>
    public Vector3[] WheelPositions()
    {
        float x = Track * 0.5f, z = WheelBase * 0.5f, y = WheelRadius;
        return [new(-x, y, z), new(x, y, z), new(-x, y, -z), new(x, y, -z)];
    }
}
