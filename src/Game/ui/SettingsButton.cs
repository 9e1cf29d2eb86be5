using Vexa.Engine;

/// <summary>Opens the settings dialog, or closes it when it is already open.</summary>
public class SettingsButton : Component
{
    public GameObject? settingDialog;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void OnClick()
    {
        if (settingDialog == null) return;
        settingDialog.SetActive(!settingDialog.ActiveInHierarchy);
    }
}
