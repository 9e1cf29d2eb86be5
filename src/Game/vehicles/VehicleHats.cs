using Vexa.Engine;
using Vexa.Events;

/// <summary>Shows the worn skin's hat: one child per skin index, only the selected one active.</summary>
public class VehicleHats : Component
{
    protected override void Awake() => Events.Subscribe<eOnSkinSelected>(OnSkinSelected);

    protected override void Start() => UpdateSkin();

    /// <summary>Reads the selection from the skin record, not from the event.</summary>
    public void OnSkinSelected() => UpdateSkin();

    public void UpdateSkin()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(false);
        int skin = PlayerSkin.SkinIndx;
        if (skin >= 0 && skin < children.Count) children[skin].GameObject.SetActive(true);
    }
}
