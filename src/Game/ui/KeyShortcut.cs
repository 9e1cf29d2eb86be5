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
