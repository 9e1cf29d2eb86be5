using Vexa.Engine;

/// <summary>Sets the screens' interface size from the player's setting, every frame, so a change on the settings card shows at once.</summary>
public sealed class InterfaceSize : Component
{
    protected override void Awake() => Apply();
    protected override void Update() => Apply();

    private static void Apply() => Screen.InterfaceScale = PlayerSettings.InterfaceSize / 100f;
}
