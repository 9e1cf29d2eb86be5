using System.Numerics;
using Vexa.Engine;

/// <summary>
/// One wheel's tyre mark: a mark object carried along while drawing, left lying in the world when stopped. The
/// next mark picks the same object up again and starts a new strip on its ribbon, so the marks already laid stay
/// where they are and a race does not keep building mark objects.
/// </summary>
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
        if (_curLine == null || _curLine.IsDestroyed)
        {
            _curLine = World.Instantiate(tireLineTemplate, Transform.Position, Transform.Rotation, Transform);
            return;
        }
        _curLine.Transform.SetParent(Transform, false);
        _curLine.Transform.LocalPosition = Vector3.Zero;
        _curLine.Transform.LocalRotation = Quaternion.Identity;
        _curLine.GetComponent<TrailMark>()?.BreakStrip();
    }

    public void StopDraw()
    {
        _curLine?.Transform.SetParent(null, true);
    }
}
