using Vexa.Engine;

/// <summary>A barrier behind the finish: whatever body touches it stops dead where it touched.</summary>
public sealed class FinishStopZone : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var body = collision.Collider.AttachedRigidbody;
        if (body != null) body.IsKinematic = true;
    }
}
