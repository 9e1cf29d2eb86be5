using System.Collections;
using Vexa.Engine;

/// <summary>A computer-driven vehicle that drives once through a path's control points and stops after the last.</summary>
public class PathFollowVehicle : Vehicle
{
    // Authored: the path it drives through, distinct from the road line of the base.
    public new PathSpline? _path;

    protected override void Start()
    {
        base.Start();
        Speed = 0f;
        StartMove(_path);
    }

    public void StartMove(PathSpline? path)
    {
        StopAllRoutines();
        Speed = 0f;
        if (path != null) StartRoutine(Move(path));
    }

    private IEnumerator Move(PathSpline path)
    {
        var points = path.ControlPoints;
        Speed = maxSpeed;
        foreach (var point in points)
        {
            _middleLane = point.X;
            while (point.Z > Transform.Position.Z) yield return null;
        }
        Speed = 0f;
    }
}
