using Vexa.Engine;

/// <summary>A float in the preference store under one key; every write is flushed at once.</summary>
public sealed class FloatPrefs(string tag, float startValue) : StoredNumber<float>(tag, startValue)
{
    protected override float Read(string key, float fallback) => Prefs.GetFloat(key, fallback);
    protected override void Write(string key, float value) => Prefs.SetFloat(key, value);
}
