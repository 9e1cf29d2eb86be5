using Vexa.Engine;

/// <summary>One wheel's tyre mark: a mark object carried along while drawing, left lying in the world when stopped.</summary>
public sealed class TireTrack : Component
{
    // ---- authored
    public Template? tireLineTemplate;

    // ---- run-time state
    private GameObject? _curLine;

    /// <summary>The mark being drawn, or the last one left behind.</summary>
    public GameObject? CurLine => _curLine;

    public void StartDraw()
    {
        if (tireLineTemplate == null) return;
        _curLine = World.Instantiate(tireLineTemplate, Transform.Position, Transform.Rotation, Transform);
    }

    public void StopDraw()
    {
        _curLine?.Transform.SetParent(null, true);
    }
}
