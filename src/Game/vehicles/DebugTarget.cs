using Vexa.Engine;

/// <summary>A marker that a vehicle of the same type moves onto its target point every frame.</summary>
public class DebugTarget : Component
{
    public int type;

    public int Type => type;
}
