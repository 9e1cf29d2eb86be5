using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Vexa.Engine;

/// <summary>
/// Base of every collider. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// an ancestor, or is static without one. It joins the physics world while it is enabled and its object is
/// active, and leaves it (ending its contacts and trigger overlaps) when disabled, deactivated or destroyed.
/// Its placement relative to its body, its size and its object's scale are read when it joins; changing
/// <c>Center</c>, <c>Size</c> or <c>Radius</c> afterwards rebuilds it in place.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // Registration state, owned by the physics world.
    internal PhysicsWorld? _world;
    internal int _id;
    internal bool _pending;
    internal bool _registered;
    internal Rigidbody? _owner;
    internal readonly List<RigidBody> _staticBodies = new(1);
    internal readonly List<RigidBodyShape> _shapes = new(1);
    internal int _syncVersion = -1;
    internal int _queryStamp;
    internal int _triggerIndex = -1;
    internal int _staticIndex = -1;

    /// <summary>A trigger reports entry and exit of other colliders and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _world?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The collider's layer, 0 to 31. Layers decide only which trigger overlaps are looked for
    /// (see <see cref="TriggerLayers"/>); solid contacts ignore them.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }
    private int _layer;

    /// <summary>For a trigger, the layers whose colliders it reacts to, one bit per layer (all by default). A pair
    /// of a trigger with a collider outside its layers is never built, unless the other is a trigger that reacts to
    /// this one's layer; then both sides hear it as before.</summary>
    public uint TriggerLayers { get; set; } = uint.MaxValue;

    internal uint LayerBit => 1u << _layer;

    /// <summary>Whether a trigger pair of <paramref name="trigger"/> and <paramref name="other"/> is looked for.</summary>
    internal static bool PairWanted(Collider trigger, Collider other) =>
        (trigger.TriggerLayers & other.LayerBit) != 0 || (other._isTrigger && (other.TriggerLayers & trigger.LayerBit) != 0);

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _registered ? _owner : ResolveBody();

    /// <summary>World-space axis-aligned bounding box.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Builds the simulation shapes; <paramref name="translation"/> and <paramref name="rotation"/> place
    /// the collider's own frame (its transform, scale already applied to sizes) in the body's frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale);

    /// <summary>Updates already built shapes after a size change; false when they must be rebuilt.</summary>
    internal virtual bool TryResize(Vector3 translation, Quaternion rotation, Vector3 scale) => false;

    /// <summary>Sets already built shapes to all that <see cref="BuildShapes"/> would give them, placement and
    /// rotation included; false when they must be built anew.</summary>
    internal virtual bool TryReshape(Vector3 translation, Quaternion rotation, Vector3 scale) => false;

    // The shape this collider had on the body it last left, taken back when it joins a body again.
    internal RigidBodyShape? _spareShape;

    /// <summary>Nearest enabled rigid body on this object or an ancestor (mesh colliders are always static).</summary>
    internal virtual Rigidbody? ResolveBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) return null;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.Enabled && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    protected override void OnEnable() => GameObject.Runtime.Physics.Register(this);
    protected override void OnDisable() => GameObject.Runtime.Physics.Unregister(this);

    /// <summary>Asks the world to rebuild this collider's shapes after a property change.</summary>
    protected void ShapeChanged() => _world?.OnShapeChanged(this);

    internal static JMatrix Rotation(Quaternion q) => q.ToJMatrix();
}

/// <summary>
/// A contact between two solid colliders, as seen from one side: <see cref="Collider"/> is the collider that was
/// hit (on the other object), <see cref="OtherCollider"/> is this side's own collider.
/// It holds while the contact lasts and through its exit callback; the engine reuses it for a later contact
/// after that, so copy what must outlive the contact.
/// </summary>
public sealed class Collision
{
    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This side's own collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;
    /// <summary>The object that was hit.</summary>
    public GameObject GameObject => Collider.GameObject;
    /// <summary>The rigid body that was hit, if any.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>World point of the first contact when the contact began.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Contact normal pointing away from the collider that was hit, toward this side.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the hit collider's point minus this side's, when the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>One ray hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point; Normal = normal; Distance = distance; Collider = collider;
    }

    public Vector3 Point { get; }
    /// <summary>Surface normal at the hit, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the ray's origin in world units.</summary>
    public float Distance { get; }
    public Collider Collider { get; }
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/>.</summary>
    Default,
    Collide,
    Ignore,
}
