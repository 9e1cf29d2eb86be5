using System.Collections;
using Vexa.Engine;

/// <summary>
/// A computer-driven racer model. It takes its lane from the nearest opponent path of the section it
/// drives on, steers into merge cars of its own type and rate, and is thrown off line by a ram.
/// </summary>
public class OpponentVehicle : Vehicle
{
    // Authored
    public PathSpline? curPath;

    private const float PathProbeLength = 10f;
    private readonly List<RaycastHit> _hits = new();

    protected override void Start()
    {
        base.Start();
    }

    /// <summary>Starts a driving routine; a model switched off by a merge in the same step has nothing to drive.</summary>
    private void Drive(System.Collections.IEnumerator routine)
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(routine);
    }

    public override void EnableVehicle()
    {
        base.EnableVehicle();
        Drive(FollowByPath(curPath));
    }

    public override void OnGroundTouch(Collider collider)
    {
        base.OnGroundTouch(collider);
        var section = collider.GameObject.GetComponentInParent<SectionManager>();
        if (section == null) return;
        curPath = FindClosestPath(section.OpponentPathes);
        Drive(FollowByPath(curPath));
    }

    public override void OnGroundLost(Collider? collider)
    {
        base.OnGroundLost(collider);
        StopAllRoutines();
    }

    /// <summary>A merge car's sensor saw this opponent: steer into it when type and rate match.</summary>
    public void OnDetectMergedVehilce(TrafficMergedVehicle mergedVehicle)
    {
        if (mergedVehicle.Type != Type || mergedVehicle.Rate != Rate) return;
        StopAllRoutines();
        Drive(Merge(mergedVehicle));
    }

    /// <summary>The player rammed this opponent: free physics for a second, then back on its path.</summary>
    public void OnPlayerTouch()
    {
        StopAllRoutines();
        Drive(PlayerTouch());
    }

    /// <summary>The nearest path of the first section found below the vehicle (within 10 units).</summary>
    public PathSpline? FindPath()
    {
        // The search repeats every frame while there is no path, so the hit list is reused.
        Physics.RaycastAll(Transform.Position, -Transform.Up, _hits, PathProbeLength);
        foreach (var hit in _hits)
        {
            var section = hit.Collider.GameObject.GetComponentInParent<SectionManager>();
            if (section != null) return FindClosestPath(section.OpponentPathes);
        }
        return null;
    }

    /// <summary>The path whose projection lies nearest to the vehicle; the earlier one on a tie.</summary>
    public PathSpline? FindClosestPath(PathSpline[] pathes)
    {
        PathSpline? best = null;
        float bestDistance = float.MaxValue;
        var position = Transform.Position;
        foreach (var path in pathes)
        {
            float d = (path.Project(position).Position - position).Length();
            if (d < bestDistance)
            {
                best = path;
                bestDistance = d;
            }
        }
        return best;
    }

    private float LaneOf(float x) => Mathf.Clamp(x / roadHalfWidth, -1f, 1f);

    private IEnumerator FollowByPath(PathSpline? path)
    {
        while (true)
        {
            if (path != null) Lane = LaneOf(path.Project(Transform.Position).Position.X);
            else path = FindPath();
            yield return null;
        }
    }

    private IEnumerator Merge(TrafficMergedVehicle mergedVehicle)
    {
        while (true)
        {
            if (!mergedVehicle.IsAlive || Transform.Position.Z >= mergedVehicle.Transform.Position.Z)
            {
                Drive(FollowByPath(curPath));
                yield break;
            }
            Lane = LaneOf(mergedVehicle.Transform.Position.X);
            yield return null;
        }
    }

    private IEnumerator PlayerTouch()
    {
        EnablePhysics = true;
        yield return new WaitForSeconds(1f);
        EnablePhysics = false;
        Drive(FollowByPath(curPath));
    }
}
