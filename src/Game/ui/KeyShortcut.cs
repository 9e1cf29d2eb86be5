using Vexa.Engine;

/// <summary>What a key press does to a button marked with <see cref="KeyShortcut"/>.</summary>
[Flags]
public enum KeyRole
{
    None = 0,
    /// <summary>Space or Enter press it: the screen's main button.</summary>
    Main = 1,
    /// <summary>Escape presses it: the button that closes a dialog or goes back.</summary>
    Back = 2,
}

/// <summary>Marks a button that a key presses while it is the front-most shown button of its role.</summary>
public class KeyShortcut : Component
{
    public KeyRole role = KeyRole.Main;
}

/// <summary>
/// Keyboard shortcuts for the screens of one canvas: Space and Enter click the front-most shown main button,
/// Escape the front-most shown back button; with no back button shown, Escape pauses the race.
/// </summary>
public class ScreenKeys : Component
{
    public PauseMenu? pause;
    private readonly List<KeyShortcut> _scratch = new();

    protected override void Update()
    {
        bool main = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);
        bool back = Input.GetKeyDown(Key.Escape);
        if (!main && !back) return;
        var button = FrontMost(back ? KeyRole.Back : KeyRole.Main);
        if (button != null) button.Click();
        else if (back) pause?.Pause();
    }

    /// <summary>The last button of the role in drawing order that is shown and can be pressed.</summary>
    public Button? FrontMost(KeyRole role)
    {
        _scratch.Clear();
        Collect(Transform, _scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var k = _scratch[i];
            if ((k.role & role) == 0) continue;
            var b = k.GetComponent<Button>();
            if (b != null && b.Interactable && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    private static void Collect(Transform t, List<KeyShortcut> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<KeyShortcut>() is { IsActiveAndEnabled: true } k) into.Add(k);
        foreach (var c in t.Children) Collect(c, into);
    }
}
