using Vexa.Engine;

namespace Vexa.Events
{
    /// <summary>
    /// The level's publish/subscribe bus, keyed by the event type the caller names. Delivery is
    /// synchronous and re-entrant; the bus and its subscriptions live and die with the level scene.
    /// </summary>
    public sealed class Events : Singleton<Events>
    {
        private readonly Dictionary<Type, EventCliets> _allClients = new();

        /// <summary>Subscribes a handler that receives the event object.</summary>
        public static void Subscribe<T>(Action<object> handler)
        {
            var bus = instance;
            if (bus == null) return;
            bus.ClientsOf(typeof(T)).Subscribe(handler);
        }

        /// <summary>Subscribes a handler that ignores the payload; each call adds a new adapter.</summary>
        public static void Subscribe<T>(Action handler)
        {
            var bus = instance;
            if (bus == null) return;
            bus.ClientsOf(typeof(T)).Subscribe(new NoArgAdapter(handler).Invoke);
        }

        public static void Unsubscribe<T>(Action<object> handler)
        {
            var bus = instance;
            if (bus == null) return;
            if (bus._allClients.TryGetValue(typeof(T), out var list)) list.Unsubscribe(handler);
        }

        /// <summary>Raises with a payload; the subscribers of T see this very object.</summary>
        public static void SetEvent<T>(T arg) where T : class
        {
            var bus = instance;
            if (bus == null) return;
            if (bus._allClients.TryGetValue(typeof(T), out var list)) list.SetEvent(arg);
        }

        /// <summary>Raises without a payload: a fresh default event object is made only when someone listens.</summary>
        public static void SetEvent<T>() where T : class, new()
        {
            var bus = instance;
            if (bus == null) return;
            if (!bus._allClients.TryGetValue(typeof(T), out var list)) return;
            list.SetEvent(new T());
        }

        /// <summary>Calls the handler for every tagged button click whose name equals the tag exactly.</summary>
        public static void SubscribeButtonClick(string tag, Action handler)
        {
            Subscribe<eOnButtonClick>(new ButtonClickAdapter(tag, handler).Invoke);
        }

        private EventCliets ClientsOf(Type t)
        {
            if (!_allClients.TryGetValue(t, out var list))
            {
                list = new EventCliets(t);
                _allClients[t] = list;
            }
            return list;
        }

        private sealed class NoArgAdapter(Action inner)
        {
            public Action Inner { get; } = inner;
            public void Invoke(object _) => Inner();
        }

        private sealed class ButtonClickAdapter(string tag, Action inner)
        {
            public Action Inner { get; } = inner;
            public void Invoke(object arg)
            {
                if (arg is eOnButtonClick click && string.Equals(click.name, tag, StringComparison.Ordinal)) Inner();
            }
        }

        /// <summary>The object a handler is bound to, seen through the bus's own adapters.</summary>
        internal static object? OwnerOf(Action<object> handler) => handler.Target switch
        {
            NoArgAdapter a => a.Inner.Target,
            ButtonClickAdapter b => b.Inner.Target,
            var t => t,
        };
    }

    /// <summary>Subscribers of one event type, in subscription order.</summary>
    public sealed class EventCliets
    {
        private readonly List<Action<object>> _clients = new();
        private readonly Type _type;
        private int _version;

        public EventCliets(Type type) { _type = type; }

        public Type type => _type;
        public int Count => _clients.Count;

        public void Subscribe(Action<object> handler)
        {
            if (_clients.Contains(handler)) return;
            _clients.Add(handler);
            _version++;
        }

        public void Unsubscribe(Action<object> handler)
        {
            if (_clients.Remove(handler)) _version++;
        }

        /// <summary>
        /// Delivers to every subscriber in order. A handler that changes this list ends the walk with an
        /// invalid-operation error; any handler's error ends it too and reaches the raiser.
        /// </summary>
        public void SetEvent(object arg)
        {
            int version = _version;
            for (int i = 0; i < _clients.Count; i++)
            {
                var handler = _clients[i];
                if (handler == null) continue;
                // A component destroyed before the bus is never called.
                if (Events.OwnerOf(handler) is Component { IsDestroyed: true }) continue;
                handler(arg);
                if (version != _version)
                    throw new InvalidOperationException($"Collection was modified; the subscribers of {_type.Name} changed during delivery.");
            }
        }
    }

    /// <summary>Event that targets <see cref="EventHandle"/> components by tag.</summary>
    public sealed class eEventByTag
    {
        public string tag = "";
        public object? arg;
    }

    /// <summary>Invokes its wired hook when an <see cref="eEventByTag"/> with its tag is raised.</summary>
    public sealed class EventHandle : Component
    {
        public WiredEvent? _handle;
        public string _eventTag = "";

        protected override void Awake() => Events.Subscribe<eEventByTag>(OnEventByTag);

        public void OnEventByTag(object arg)
        {
            if (arg is eEventByTag e && string.Equals(e.tag, _eventTag, StringComparison.Ordinal)) _handle?.Invoke();
        }
    }
}

/// <summary>Event raised for a tagged button click.</summary>
public sealed class eOnButtonClick
{
    public string name = "";
}
