using Vexa.Engine;

/// <summary>
/// A switch stored as the integer 1 or 0. The value is read from the store once, when the wrapper is made,
/// and cached; writes update the store but do not flush it (the next integer or float write does).
/// </summary>
public sealed class BoolPrefs
{
    private bool _val;
    public readonly string tag;

    public BoolPrefs(string tag, bool startValue)
    {
        this.tag = tag;
        _val = Prefs.GetInt(tag, startValue ? 1 : 0) == 1;
    }

    public bool Value
    {
        get => _val;
        set
        {
            _val = value;
            Prefs.SetInt(tag, value ? 1 : 0);
        }
    }
}
