using Vexa.Engine;

/// <summary>A racer: one vehicle model per rate, switching to the next on a merge.</summary>
public class VehiclePool : Component
{
}
