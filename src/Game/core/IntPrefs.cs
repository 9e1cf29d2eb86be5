using Vexa.Engine;

/// <summary>An integer in the preference store under one key; every write is flushed at once.</summary>
public sealed class IntPrefs
{
    public readonly int startValue;
    public readonly string tag;

    public IntPrefs(string tag, int startValue)
    {
        this.tag = tag;
        this.startValue = startValue;
    }

    /// <summary>Read from the store every time (nothing cached); absent keys read as the start value.</summary>
    public int Value
    {
        get => Prefs.HasKey(tag) ? Prefs.GetInt(tag, startValue) : startValue;
        set
        {
            Prefs.SetInt(tag, value);
            Prefs.Save();
        }
    }
}
