using Vexa.Engine;

/// <summary>
/// A wreck of loose parts: every time it is enabled, the parts are put back together at the wreck's place and
/// blown apart from the blast centre.
/// </summary>
public sealed class VehicleExplosion : Component
{
    // ---- authored
    public float explosionForce = 20f;
    public GameObject? explosionPosition;
    public float explosionRadius = 10f;
    public List<PieceValue> pieces = new();

    protected override void Awake()
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>(includeInactive: true))
            pieces.Add(new PieceValue { posiiton = body.Transform.LocalPosition, rotation = body.Transform.LocalRotation, rigidbody = body });
    }

    protected override void OnEnable()
    {
        var center = explosionPosition != null ? explosionPosition.Transform.Position : Transform.Position;
        foreach (var piece in pieces)
        {
            var body = piece.rigidbody;
            // The recorded offset is added unrotated: the parts reassemble around the wreck's position.
            body.Position = Transform.Position + piece.posiiton;
            body.Rotation = Transform.Rotation * piece.rotation;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.AddExplosionForce(explosionForce, center, explosionRadius, 0f, ForceMode.VelocityChange);
        }
    }
}
