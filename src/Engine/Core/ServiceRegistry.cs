namespace Vexa.Engine;

/// <summary>
/// The runtime's device services, one instance per service interface, filled by the host: the window host
/// installs the desktop implementations, the headless host and the test fixture fakes that record what was
/// asked of them. Game code asks for a service by its interface; a missing one is a host bug, said plainly.
/// </summary>
public sealed class ServiceRegistry
{
    // Copied on every change and never changed once published, so lookups need no lock while a host installs its
    // services on one thread and a scene is built on another (start-up); changes are rare and take the lock.
    private volatile Dictionary<Type, object> _services = new();
    private readonly Lock _gate = new();

    private void Change(Action<Dictionary<Type, object>> change)
    {
        lock (_gate)
        {
            var next = new Dictionary<Type, object>(_services);
            change(next);
            _services = next;
        }
    }

    /// <summary>Installs (or replaces) the implementation of <typeparamref name="T"/>.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        Change(d => d[typeof(T)] = service);
    }

    /// <summary>The implementation of <typeparamref name="T"/>; throws when the host installed none.</summary>
    public T Get<T>() where T : class =>
        _services.TryGetValue(typeof(T), out var s)
            ? (T)s
            : throw new InvalidOperationException($"No {typeof(T).Name} service is installed on this runtime");

    /// <summary>The implementation of <typeparamref name="T"/>, or null when the host installed none or it is muted.</summary>
    public T? Find<T>() where T : class =>
        !_muted.Contains(typeof(T)) && _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // Same publishing rule as the services: a new set on every change.
    private volatile HashSet<Type> _muted = new();

    /// <summary>
    /// Hides the service of <typeparamref name="T"/> from <see cref="Find{T}"/> (installed or installed later)
    /// until <see cref="Unmute{T}"/>; hosts still reach it through <see cref="Get{T}"/>.
    /// </summary>
    public void Mute<T>() where T : class
    {
        lock (_gate) _muted = new HashSet<Type>(_muted) { typeof(T) };
    }

    public void Unmute<T>() where T : class
    {
        lock (_gate)
        {
            var next = new HashSet<Type>(_muted);
            next.Remove(typeof(T));
            _muted = next;
        }
    }

    /// <summary>Returns the installed implementation, installing the one <paramref name="create"/> makes when there is none.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        lock (_gate)
        {
            if (_services.TryGetValue(typeof(T), out s)) return (T)s;
            var made = create();
            Change(d => d[typeof(T)] = made);
            return made;
        }
    }

    public bool Has<T>() where T : class => _services.ContainsKey(typeof(T));

    /// <summary>Removes the implementation of <typeparamref name="T"/>; true when one was installed.</summary>
    public bool Remove<T>() where T : class
    {
        bool removed = false;
        Change(d => removed = d.Remove(typeof(T)));
        return removed;
    }

    /// <summary>Every installed service, for hosts that dispose them at shutdown.</summary>
    public IEnumerable<object> All => _services.Values;
}
