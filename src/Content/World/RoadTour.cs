using System.Numerics;
using Vexa.Content.Road;
using Vexa.Content.Scenes;
using Vexa.Engine;

namespace Vexa.Content.Scenery;

/// <summary>
/// Look-around scenes for working on the locations: "Tour" plus a location's name lays every road section
/// kind once in that location's look and flies a camera along the road. The real levels are built by the
/// location scenes; these only show the road and scenery.
/// </summary>
public static class RoadTour
{
    public const string Prefix = "Tour";

    public static void Register(Runtime runtime)
    {
        foreach (var name in LocationScene.Names) runtime.Scenes.Register(Prefix + name, () => Build(name));
    }

    public static void Build(string location)
    {
        LocationScene.BuildLook(location);
        float z = 0f;
        // The start first, then the jumps and hills, then the bends.
        var order = RoadSections.All.OrderBy(s => s.IsStart ? 0 : s.Gaps.Length > 0 || s.Ramps.Length > 0 ? 1 : s.Heights.Length > 0 ? 2 : 3);
        foreach (var spec in order)
        {
            World.Instantiate(spec.Name, new Vector3(0, 0, z), Quaternion.Identity);
            z += spec.Length;
        }
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var fogEnd = LocationStyles.ForScene(location).FogEnd;
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClip = 0.3f; c.FarClip = fogEnd + 80f; });
        cam.AddComponent<TourCamera>();
    }
}

/// <summary>Flies along the laid road at a steady speed, a little behind and above a point on it.</summary>
public sealed class TourCamera : Component
{
    public float speed = 32f;
    public float start = 20f;
    public float height = 5.5f;
    public float behind = 11f;
    public float lookAhead = 24f;

    private readonly List<Vector3> _line = new();
    private readonly List<float> _cum = new();
    private float _d;

    protected override void Start()
    {
        var sections = World.FindAll<SectionScenery>().Where(s => s.spec != null).OrderBy(s => s.Transform.Position.Z);
        foreach (var s in sections)
            foreach (var p in s.spec!.CenterLine(2f))
            {
                var w = s.Transform.Position + p;
                if (_line.Count > 0 && Vector3.DistanceSquared(w, _line[^1]) < 1e-6f) continue;
                _cum.Add(_line.Count == 0 ? 0f : _cum[^1] + Vector3.Distance(w, _line[^1]));
                _line.Add(w);
            }
        _d = start;
        Place();
    }

    protected override void LateUpdate()
    {
        _d += speed * Time.DeltaTime;
        Place();
    }

    private Vector3 At(float d)
    {
        if (_line.Count == 0) return new Vector3(0, 0, d);
        d = Math.Clamp(d, 0f, _cum[^1]);
        int i = _cum.BinarySearch(d);
        if (i >= 0) return _line[i];
        i = ~i;
        if (i <= 0) return _line[0];
        if (i >= _line.Count) return _line[^1];
        float t = (d - _cum[i - 1]) / MathF.Max(1e-5f, _cum[i] - _cum[i - 1]);
        return Vector3.Lerp(_line[i - 1], _line[i], t);
    }

    private void Place()
    {
        var here = At(_d);
        var eye = At(_d - behind);
        // Keep the eye above the ramps and hills it passes over.
        eye.Y = MathF.Max(eye.Y, here.Y) + height;
        Transform.Position = eye;
        Transform.LookAt(At(_d + lookAhead) + new Vector3(0, 1f, 0));
    }
}
