using Vexa.Engine;

/// <summary>A float in the preference store under one key; every write is flushed at once.</summary>
public sealed class FloatPrefs
{
    public readonly float startValue;
    public readonly string tag;

    public FloatPrefs(string tag, float startValue)
    {
        this.tag = tag;
        this.startValue = startValue;
    }

    /// <summary>Read from the store every time (nothing cached); absent keys read as the start value.</summary>
    public float Value
    {
        get => Prefs.HasKey(tag) ? Prefs.GetFloat(tag, startValue) : startValue;
        set
        {
            Prefs.SetFloat(tag, value);
            Prefs.Save();
        }
    }
}
