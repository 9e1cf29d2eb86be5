using System.Numerics;
using Vexa.Engine;

/// <summary>
/// One wheel's tyre mark: a mark object carried along while drawing, left lying in the world when stopped. A mark
/// whose ribbon has faded away is picked up again for the next one, so a race does not keep building mark objects.
/// </summary>
public sealed class TireTrack : Component
{
    // ---- authored
    public Template? tireLineTemplate;

    // ---- run-time state
    private GameObject? _curLine;
    private bool _drawing;
    private readonly List<GameObject> _lines = new();

    /// <summary>The mark being drawn, or the last one left behind.</summary>
    public GameObject? CurLine => _curLine;

    public void StartDraw()
    {
        if (tireLineTemplate == null) return;
        var line = FadedLine();
        if (line == null)
        {
            line = World.Instantiate(tireLineTemplate, Transform.Position, Transform.Rotation, Transform);
            if (line != null) _lines.Add(line);
        }
        else
        {
            line.Transform.SetParent(Transform, false);
            line.Transform.LocalPosition = Vector3.Zero;
            line.Transform.LocalRotation = Quaternion.Identity;
            line.GetComponent<TrailMark>()?.Clear();
        }
        _curLine = line;
        _drawing = line != null;
    }

    public void StopDraw()
    {
        _curLine?.Transform.SetParent(null, true);
        _drawing = false;
    }

    // A laid mark that is no longer carried and has no points left on the ground.
    private GameObject? FadedLine()
    {
        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            var line = _lines[i];
            if (line.IsDestroyed) { _lines.RemoveAt(i); continue; }
            if (_drawing && line == _curLine) continue;
            var mark = line.GetComponent<TrailMark>();
            if (mark != null && (mark.Ribbon == null || mark.Ribbon.Points.Count == 0)) return line;
        }
        return null;
    }
}
