using System.Numerics;
using Vexa.Content.Road;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>
/// In every location scene: once the level is laid, carries the ground, the scenery and a painted road on
/// past the finish and back behind the start, so the world does not stop where the level does. These
/// pieces have no collider and are no sections: nothing drives there.
/// </summary>
public sealed class LevelGround : Component
{
    public const float AheadLength = 600f;
    public const float BehindLength = 240f;
    public const string AheadName = "RunOffAhead";
    public const string BehindName = "RunOffBehind";

    private static readonly RoadSectionPlan Ahead = new("RunOffAhead", AheadLength, [0f, 0f], []);
    private static readonly RoadSectionPlan Behind = new("RunOffBehind", BehindLength, [0f, 0f], []);

    public LocationStyle style = LocationStyles.Meadow;

    private bool _done;

    protected override void Awake()
    {
        // The run-off road is the longest mesh of the level: a worker builds it while the level is laid.
        if (Screen.SkipsDrawingWork) return;
        var look = style;
        _ = Task.Run(() => { RoadDressing.MeshesOf(Ahead, look); RoadDressing.MeshesOf(Behind, look); });
    }

    protected override void LateUpdate()
    {
        if (_done) return;
        _done = true;
        Enabled = false;
        if (Screen.SkipsDrawingWork) return;
        float first = float.MaxValue, last = float.MinValue;
        Vector3 at = default;
        foreach (var s in World.FindAll<SectionScenery>())
        {
            if (s.spec == null || s.Transform.Parent == Transform) continue;
            var p = s.Transform.Position;
            if (p.Z < first) { first = p.Z; at = p; }
            last = MathF.Max(last, p.Z + s.spec.Length);
        }
        if (first == float.MaxValue) return;
        Piece(AheadName, Ahead, new Vector3(at.X, at.Y, last));
        Piece(BehindName, Behind, new Vector3(at.X, at.Y, first - BehindLength));
    }

    private void Piece(string name, RoadSectionPlan spec, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        go.Transform.Position = position;
        var meshes = RoadDressing.MeshesOf(spec, style);
        foreach (var mesh in meshes.RoadPieces.Concat(meshes.GlowPieces))
        {
            var part = new GameObject("Road");
            part.Transform.SetParent(go.Transform, false);
            var material = meshes.GlowPieces.Contains(mesh) ? SceneryMaterials.Glow : SceneryMaterials.Lit;
            part.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        }
        go.AddComponent<SectionScenery>(s => { s.spec = spec; s.style = style; });
    }
}
