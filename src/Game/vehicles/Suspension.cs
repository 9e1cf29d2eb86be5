using Vexa.Engine;

/// <summary>
/// Tunes every wheel's spring from a natural frequency and a damping ratio, by the mass the wheel carries, and
/// makes the suspension forces act a little below the centre of mass.
/// </summary>
public sealed class Suspension : Component
{
    // ---- authored
    [Range(0f, 20f)] public float naturalFrequency = 10f;
    [Range(0f, 3f)] public float dampingRatio = 0.8f;
    [Range(-1f, 1f)] public float forceShift = 0.03f;
    public bool setSuspensionDistance = true;

    // ---- run-time state
    private WheelCollider[] _wheelsCollider = [];
    private Rigidbody? _rigidbody;

    protected override void Awake()
    {
        _wheelsCollider = GetComponentsInChildren<WheelCollider>(includeInactive: true).ToArray();
        _rigidbody = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (_rigidbody == null) return;
        float g = Physics.Gravity.Length();
        foreach (var wc in _wheelsCollider)
        {
            float m = wc.SprungMass;
            // The carried mass is known after the body's first physics step; until then the authored spring stays.
            if (m <= 0f) continue;
            var spring = wc.SuspensionSpring;
            float k = MathF.Pow(MathF.Sqrt(m) * naturalFrequency, 2f);
            float c = 2f * dampingRatio * MathF.Sqrt(k * m);
            spring.Spring = k;
            spring.Damper = c;
            wc.SuspensionSpring = spring;

            float y = Transform.InverseTransformPoint(wc.Transform.Position).Y;
            wc.ForceAppPointDistance = wc.Radius + (_rigidbody.CenterOfMass.Y - y) - forceShift;

            // With no stiffness there is no travel that zeroes the spring's force; the travel stays.
            if (spring.TargetPosition > 0f && setSuspensionDistance && k > 0f)
                wc.SuspensionDistance = m * g / (spring.TargetPosition * k);
        }
    }
}
