using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

/// <summary>
/// The rigid-body world stepped once per physics step by the runtime, on the main thread.
/// One step: physics-step tweens → pending registrations → static colliders follow their transforms →
/// bodies take the poses game code gave them (kinematic targets, teleports) and gravity → wheel suspension →
/// simulation → dynamic bodies write their poses back → contact and trigger pairs are updated. The callbacks
/// are delivered afterwards by <see cref="DeliverEvents"/>, to the components of both objects of a pair and of
/// their rigid bodies' objects.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body moved farther than this in one step is teleported instead of swept.</summary>
    public const float KinematicTeleportDistance = 10f;

    private readonly Runtime _runtime;
    private JWorld? _world;
    private bool _disposed;
    private int _nextColliderId = 1;
    private int _queryStamp;

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, RigidBodyShape> _shapesById = new();

    // Contacts and triggers.
    private readonly List<RawContact> _raw = new();
    private readonly Dictionary<long, ContactPair> _contacts = new();
    private Dictionary<long, TriggerPair> _triggerPairs = new();
    private Dictionary<long, TriggerPair> _triggerPairsNext = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<long> _keyBuffer = new();
    private readonly List<Component> _receivers = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Arbiter> _arbiterBuffer = new();

    // Query state (queries run on the main thread only, so one set of fields serves every call).
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _qHitTriggers;
    private Rigidbody? _qIgnore;
    private Vector3 _qOrigin, _qDir;
    private float _qMax;
    private bool _qAll;
    private List<RaycastHit>? _qHits;
    private float _qTriBest;
    private RaycastHit _qTriHit;
    private bool _qTriFound;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>Gravity applied to dynamic bodies that use it, world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report trigger colliders unless a call says otherwise.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Solver substeps per physics step.</summary>
    public int SubstepCount
    {
        get => _substeps;
        set { _substeps = Math.Max(1, value); if (_world != null) _world.SubstepCount = _substeps; }
    }
    private int _substeps = 1;

    public int BodyCount => _bodies.Count;

    internal JWorld J
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _world ??= CreateWorld();
        }
    }

    private JWorld CreateWorld()
    {
        var w = new JWorld
        {
            Gravity = JVector.Zero, // gravity is applied per body before each step, so that it acts at once
            // Deactivation stays on for the world so that static shapes rest in the broad phase (a road mesh
            // would otherwise have every triangle's box refreshed each step); bodies themselves never sleep.
            AllowDeactivation = true,
            SolveMode = SolveMode.Deterministic,
            SubstepCount = _substeps,
        };
        w.IslandActivated += OnIslandActivated;
        var filter = new ShapeFilter(this);
        w.BroadPhaseFilter = filter;
        w.NarrowPhaseFilter = filter;
        w.DynamicTree.Filter = ShapeFilter.PairCanTouch;
        MakeArbiterRoom(w);
        return w;
    }

    private float StepDt => _runtime.Clock.FixedDeltaTime;

    // ================================================================ filters

    /// <summary>Triggers and ignored body pairs never take part in solid contacts; everything else goes through
    /// the mesh edge filter.</summary>
    private sealed class ShapeFilter(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        /// <summary>Keeps only pairs that can make a solid contact out of the broad phase's pair list: no
        /// triggers, and at least one dynamic body. Re-evaluated as proxies move and bodies change type.</summary>
        public static bool PairCanTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!JWorld.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (ShapeOwner.Of(a) is { IsTrigger: true } || ShapeOwner.Of(b) is { IsTrigger: true }) return false;
            return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwner.Of(proxyA); var b = ShapeOwner.Of(proxyB);
            return a != null && b != null && !a.IsTrigger && !b.IsTrigger && a._registered && b._registered;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = ShapeOwner.Of(shapeA); var b = ShapeOwner.Of(shapeB);
            if (a == null || b == null || a.IsTrigger || b.IsTrigger) return false;
            if (owner._ignoredPairs.Count > 0 && owner.IgnoredBodies(shapeA.RigidBody, shapeB.RigidBody)) return false;
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    /// <summary>
    /// Starts over with a fresh simulation when nothing is registered any more (a scene load removed every body),
    /// so that a level simulates the same whatever levels ran before it: a replay starts it in a fresh process.
    /// </summary>
    internal void ResetIfEmpty()
    {
        if (_disposed || _world == null) return;
        if (_bodies.Count > 0 || _statics.Count > 0 || _triggers.Count > 0 || _pendingBodies.Count > 0 || _pendingColliders.Count > 0) return;
        _world.Dispose();
        _world = null;
        _shapesById.Clear();
        _contacts.Clear();
        _triggerPairs.Clear();
        _triggerPairsNext.Clear();
        _raw.Clear();
        StaticsChanged();
        _events.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }
}
