using Vexa.Engine;
using Vexa.Events;

/// <summary>A dialog that reports itself open when shown and closed when hidden.</summary>
public class EventsDialog : Component
{
    protected override void OnEnable()
    {
        Events.SetEvent<eOnDialogOpen>();
        Events.SetEvent<eOnOpenEventsDialog>();
    }

    protected override void OnDisable() => Events.SetEvent<eOnDialogClose>();
}
