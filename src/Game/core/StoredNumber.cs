using Vexa.Engine;

/// <summary>
/// A number in the preference store under one key: read from the store every time (nothing cached), absent keys
/// read as the start value; every write is flushed at once.
/// </summary>
public abstract class StoredNumber<T> where T : struct
{
    public readonly T startValue;
    public readonly string tag;

    protected StoredNumber(string tag, T startValue)
    {
        this.tag = tag;
        this.startValue = startValue;
    }

    public T Value
    {
        get => Prefs.HasKey(tag) ? Read(tag, startValue) : startValue;
        set
        {
            Write(tag, value);
            Prefs.Save();
        }
    }

    protected abstract T Read(string key, T fallback);
    protected abstract void Write(string key, T value);
}
