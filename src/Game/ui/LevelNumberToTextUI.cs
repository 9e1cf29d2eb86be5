/*
 * Writes PlayerData.CurrentLevel plus one into the Text on its own object whenever it is enabled,
 * so a stored 0 reads 1.
 */
using System.Globalization;
using Vexa.Engine;

/// <summary>Shows the level being played, counted from 1.</summary>
public class LevelNumberToTextUI : Component
{
    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void OnEnable() => UpdateView();

    public void UpdateView()
    {
        if (_text != null) _text.Content = (PlayerData.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture);
    }
}
