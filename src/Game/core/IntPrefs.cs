using Vexa.Engine;

/// <summary>An integer in the preference store under one key; every write is flushed at once.</summary>
public sealed class IntPrefs(string tag, int startValue) : StoredNumber<int>(tag, startValue)
{
    protected override int Read(string key, int fallback) => Prefs.GetInt(key, fallback);
    protected override void Write(string key, int value) => Prefs.SetInt(key, value);
}
