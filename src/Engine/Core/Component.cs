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
        _mask = CallbackMask.For(GetType());
    }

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
            if (GameObject.ActiveInHierarchy) Runtime.Current.SetComponentEnabledState(this, value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_destroyed && GameObject.ActiveInHierarchy;

    // Callbacks, in the order an object usually sees them.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // Object shortcuts.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // Timed routines and delayed calls owned by this component.
    public Routine StartRoutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);
    public DelayedCall Invoke(Action action, float delaySeconds) => Runtime.Current.Delayed.Schedule(this, action, delaySeconds);
    public void CancelInvokes() => Runtime.Current.Delayed.CancelAll(this);

    public override string ToString() => $"{GetType().Name} on {(GameObject == null ? "<none>" : GameObject.Name)}";
}

/// <summary>Which frame callbacks a component type overrides, cached per type.</summary>
internal sealed class CallbackMask
{
    private static readonly Dictionary<Type, CallbackMask> Cache = new();
    public bool Update, LateUpdate, FixedUpdate;

    public static CallbackMask For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var m)) return m;
            m = new CallbackMask
            {
                Update = Overrides(t, nameof(Component.Update)),
                LateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                FixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
            };
            Cache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}
