using System.Numerics;
using Vexa.Engine;

/// <summary>A trigger ground sensor: every collider entering counts as ground touched, every exit as ground lost.</summary>
public sealed class OpponentGroundSensor : Component, IVehicleGroundSensor
{
    private bool _onGround;

    public bool OnGround { get => _onGround; set => _onGround = value; }

    public event Action<Collider>? OnGroundTouch;
    public event Action<Collider?>? OnGroundLost;
    // Part of the sensor interface; this sensor never reports the ground coming near.
    public event Action<Collider, Vector3>? OnCloseToGround { add { } remove { } }

    protected override void OnTriggerEnter(Collider other)
    {
        OnGroundTouch?.Invoke(other);
        _onGround = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        OnGroundLost?.Invoke(other);
        _onGround = false;
    }
}
