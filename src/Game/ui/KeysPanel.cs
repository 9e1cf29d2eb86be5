using Vexa.Engine;
using Vexa.Events;

/// <summary>The row of collected keys; with three keys held it fires its hook once, when it starts (the chest room).</summary>
public class KeysPanel : Component
{
    public GameObject[] keys = [];
    public Color activeColor = new(0f, 1f, 1f, 1f);
    public Color notActiveColor = new(0.5f, 0.5f, 0.5f, 1f);
    public WiredEvent? OnPlayerCollectKeys;

    protected override void Awake() => Events.Subscribe<eOnKeysReset>(UpdateView);

    protected override void Start()
    {
        UpdateView();
        if (PlayerData.Keys >= 3) OnPlayerCollectKeys?.Invoke();
    }

    public void UpdateView()
    {
        int held = PlayerData.Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            var image = keys[i]?.GetComponent<Image>();
            if (image != null) image.Color = i < held ? activeColor : notActiveColor;
        }
    }
}
