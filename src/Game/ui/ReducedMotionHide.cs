using Vexa.Engine;

/// <summary>
/// Turns off its graphics (a full-screen wash or glow) while the player's reduced-motion setting is on; read every
/// frame the object is shown, so the setting acts at once.
/// </summary>
public sealed class ReducedMotionHide : Component
{
    public Graphic[] graphics = [];
    private bool? _hidden;

    protected override void OnEnable() => Apply();
    protected override void Update() => Apply();

    private void Apply()
    {
        bool hide = PlayerSettings.ReducedMotion;
        if (_hidden == hide) return;
        _hidden = hide;
        foreach (var g in graphics) g.Enabled = !hide;
    }
}
