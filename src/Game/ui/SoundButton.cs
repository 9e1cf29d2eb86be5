using Vexa.Engine;
using Vexa.Events;

/// <summary>Switches the game's sound on and off; the lock mark shows while sound is off.</summary>
public class SoundButton : Component
{
    public GameObject? lockSound;
    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
        UpdateView();
    }

    public void OnClick()
    {
        PlayerData.Sounds = !PlayerData.Sounds;
        // A boolean write does not flush by itself; the player expects the switch to survive a quit.
        Prefs.Save();
        Events.SetEvent(new eOnSoundsSettings { IsDisable = !PlayerData.Sounds });
        UpdateView();
    }

    public void UpdateView() => lockSound?.SetActive(!PlayerData.Sounds);
}
