using Vexa.Engine;

/// <summary>
/// Base of components of which one live instance is reached from anywhere. The lookup caches the first
/// such component on an active object of the loaded scenes and searches again once it is gone.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    public static T? instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive && Runtime.HasCurrent && _instance.GameObject.Runtime == Runtime.Current)
                return _instance;
            _instance = Runtime.HasCurrent ? Runtime.Current.FindFirst<T>() : null;
            return _instance;
        }
    }
}
