using Vexa.Engine;
using Vexa.Events;

/// <summary>Tells analytics that the player skipped the level; advancing is the screen switcher's job.</summary>
public class SkipEvent : Component
{
    public void OnSkipLevel() => Events.SetEvent<eOnSkipLevel>();
}
