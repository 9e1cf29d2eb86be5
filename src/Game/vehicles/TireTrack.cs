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

    /// <summary>The mark object is made with the model and kept hidden until the first mark, so marking builds nothing.</summary>
    protected override void Awake() => Prepare();

    /// <summary>Makes the hidden mark object and its ribbon now (also while the model is still inactive).</summary>
    public void Prepare()
    {
        if (tireLineTemplate == null || Screen.SkipsDrawingWork || _curLine != null) return;
        _curLine = World.Instantiate(tireLineTemplate, Transform.Position, Transform.Rotation, Transform);
        _curLine.SetActive(false);
        _curLine.GetComponent<TrailMark>()?.Prepare();
    }

    public void StartDraw()
    {
        if (tireLineTemplate == null) return;
        if (_curLine == null || _curLine.IsDestroyed)
        {
            _curLine = World.Instantiate(tireLineTemplate, Transform.Position, Transform.Rotation, Transform);
            return;
        }
        if (!_curLine.ActiveSelf)
        {
            // The first mark: placed as a fresh copy would be.
            _curLine.Transform.Position = Transform.Position;
            _curLine.Transform.Rotation = Transform.Rotation;
            _curLine.SetActive(true);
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
