using Vexa.Engine;

namespace Vexa.Content.Replay;

/// <summary>The settings card's ghost switch: turns the ghost of the best run on or off and says which.</summary>
public sealed class GhostSwitch : Component
{
    private Text? _label;

    protected override void Awake()
    {
        _label = GetComponentInChildren<Text>(includeInactive: true);
        GetComponent<Button>()?.OnClick.AddListener(Toggle);
        Show();
    }

    public void Toggle()
    {
        GhostCar.SwitchedOn = !GhostCar.SwitchedOn;
        // The level on screen follows at once, not only from the next load.
        World.FindFirst<GhostCar>()?.ApplySwitch();
        Show();
    }

    private void Show()
    {
        if (_label != null) _label.Content = GhostCar.SwitchedOn ? "GHOST: ON" : "GHOST: OFF";
    }
}
