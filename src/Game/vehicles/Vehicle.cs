using Vexa.Engine;

/// <summary>A physics-driven vehicle model on the road.</summary>
public class Vehicle : Component
{
}
