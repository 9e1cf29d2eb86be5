using Vexa.Engine;

/// <summary>
/// Base of components of which one live instance is reached from anywhere. The lookup caches the first
/// such component on an active object of the loaded scenes and searches again once it is gone. The cache
/// belongs to the runtime on this thread, so each game finds its own.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private sealed class Cache
    {
        public T? _instance;
    }

    public static T? instance
    {
        get
        {
            if (!World.HasRuntime) return null;
            var cache = World.State<Cache>();
            if (cache._instance is { IsAlive: true } found) return found;
            cache._instance = World.FindFirst<T>();
            return cache._instance;
        }
    }
}
