using System.Collections.Concurrent;
using System.Collections;
using System.Reflection;

namespace Vexa.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override only the callbacks you need; the runtime
/// detects overridden frame callbacks per type so that empty ones cost nothing.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _destroyed;
    internal bool _destroyPending;
    internal readonly CallbackMask _mask;

    protected Component()
    {
        // GetType gives the most derived type even in this base constructor, so the mask covers
        // overrides made in subclasses.
        _mask = CallbackMask.For(GetType());
    }

    /// <summary>
    /// Null until the component is attached, so a subclass constructor cannot use Transform, Name,
    /// Tag or the lookups below; Awake is the first callback that can.
    /// </summary>
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>True until the component or its object has been destroyed.</summary>
    public bool IsAlive => !_destroyed;
    public bool IsDestroyed => _destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || !_awoken) return;
            if (GameObject.ActiveInHierarchy) GameObject.Runtime.SetComponentEnabledState(this, value);
        }
    }

    /// <summary>
    /// Enabled reports only the component's own flag; this also needs a living component and an
    /// active hierarchy.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && GameObject.ActiveInHierarchy;

    // Callbacks, in the order an object usually sees them.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    // Entry points the runtime and the physics world call.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);

    // Object shortcuts.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // Timed routines and delayed calls owned by this component.
    public Routine StartRoutine(IEnumerator routine) => GameObject.Runtime.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => GameObject.Runtime.Routines.StopAll(this);
    public DelayedCall Invoke(Action action, float delaySeconds) => GameObject.Runtime.Delayed.Schedule(this, action, delaySeconds);
    public void CancelInvokes() => GameObject.Runtime.Delayed.CancelAll(this);

    /// <summary>
    /// Copes with a missing GameObject, so a component not yet attached can still be written to a
    /// log.
    /// </summary>
    public override string ToString() => $"{GetType().Name} on {(GameObject == null ? "<none>" : GameObject.Name)}";
}

/// <summary>Which frame callbacks a component type overrides, cached per type.</summary>
internal sealed class CallbackMask
{
    // Shared by every game of the process; read without a lock, so that games adding components on several
    // threads at once never wait for each other (a wait allocates on the waiting thread).
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();
    public bool Update, LateUpdate, FixedUpdate;

    public static CallbackMask For(Type t) => Cache.GetOrAdd(t, static t => new CallbackMask
    {
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
    });

    private static bool Overrides(Type t, string name)
    {
        // The empty parameter list picks the callback itself and not an overload with arguments.
        // The base definition must lie in Component, which rules out a method that merely hides
        // the callback with "new"; the found method must be declared elsewhere, which rules out
        // the empty default. AudioSource, for example, overrides Update but not LateUpdate or
        // FixedUpdate, so only its Update flag is true, and a subclass of it inherits that result.
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}
