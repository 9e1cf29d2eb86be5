using System.Numerics;
using Vexa.Engine;
using Bus = Vexa.Events.Events;

namespace Vexa.Content.Replay;

/// <summary>
/// A translucent copy of the player's vehicle that drives the level's best won run from its pose track: the
/// model of the rate it had and where it was at each moment of race time. It is made of meshes only (no body,
/// no collider, no random draw), so it cannot touch the race. The best run per level is kept in the data folder
/// as <c>ghosts/level-N.vxr</c>; the player's <c>_ghost</c> switch (on unless set to 0) turns it off.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>The preference that switches the ghost off when it holds 0.</summary>
    public const string SettingKey = "_ghost";
    /// <summary>Opacity of the ghost's surfaces.</summary>
    public float opacity = 0.55f;
    /// <summary>
    /// Where the ghost overlaps the player's car (at the start, or driving the same line) it grows to this size, so
    /// that its surfaces lie outside the car's and show as a cyan shell with a rim around it, and fades to
    /// <see cref="overlapFade"/> of its opacity so the player's own car reads through it.
    /// </summary>
    public float overlapScale = 1.1f;
    public float overlapFade = 0.45f;
    /// <summary>Distances between the ghost and the player's car (m) over which it goes from overlapping to apart.</summary>
    public float overlapNear = 1.5f, overlapFar = 5f;

    public PoseSample[] poses = [];
    public float interval = 0.05f;

    private GameObject[] _models = [];
    private GameObject? _look;
    private MeshRenderer[] _renderers = [];
    private VehiclePool? _player;
    private float _overlap = -1f;
    private int _shown = -1;
    private bool _racing;
    private double _raceStart;

    /// <summary>The ghost is on (the player's switch); stored in the player's record with the other switches.</summary>
    public static bool SwitchedOn
    {
        get => Prefs.GetInt(SettingKey, 1) != 0;
        set { Prefs.SetInt(SettingKey, value ? 1 : 0); Prefs.Save(); }
    }

    public static string PathFor(string dataDir, int level) => Path.Combine(dataDir, "ghosts", $"level-{level}.vxr");

    /// <summary>Reads a level's ghost record; null (with one info line when a file is there but unusable) when there is none to race.</summary>
    public static ReplayRecord? Load(string dataDir, int level)
    {
        string path = PathFor(dataDir, level);
        if (!File.Exists(path)) return null;
        try
        {
            var rec = ReplayRecord.Load(path, RaceRecorder.GameVersion);
            return rec.Poses.Length > 0 && rec.Result.Outcome == "done" ? rec : null;
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"Ghost {path} is not used: it {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="run"/> as the level's ghost when it was won faster than the ghost kept so far.</summary>
    public static void OfferBest(ReplayRecord run, string dataDir, Logger log)
    {
        if (run.Poses.Length == 0) return;
        var best = Load(dataDir, run.Level);
        if (best != null && best.Result.Seconds <= run.Result.Seconds) return;
        if (RaceRecorder.TrySave(run, PathFor(dataDir, run.Level)))
            log.Info($"Level {run.Level}: a new best run of {run.Result.Seconds:0.0} s is its ghost now");
    }

    /// <summary>
    /// Lays the level's ghost when a best run is kept; returns it or null. It is laid whatever the switch says and
    /// shows only while the switch is on, so the switch can show and hide it during the level.
    /// </summary>
    public static GhostCar? TryCreate(int level, RaceRecorder recorder)
    {
        string dir = recorder.GameObject.Runtime.App.DataDirectory;
        if (dir.Length == 0) return null;
        var rec = Load(dir, level);
        if (rec == null) return null;
        var player = VehiclePool.FindPlayer();
        if (player == null) return null;
        var go = new GameObject("Ghost");
        var ghost = go.AddComponent<GhostCar>(g => { g.poses = rec.Poses; g.interval = rec.PoseInterval; });
        ghost._player = player;
        ghost.BuildModels(player, HatWorn(rec, recorder.GameObject.Runtime.Log));
        Bus.Subscribe<eOnStartLevel>(ghost.OnRaceStart);
        ghost.Place(0);
        ghost.ApplySwitch();
        return ghost;
    }

    /// <summary>The skin the run was driven with (from the player's record it started on); -1 for none.</summary>
    private static int HatWorn(ReplayRecord rec, Logger log) =>
        PreferenceStore.TryFromSnapshot(rec.Start.Prefs, log, out var store) ? store.GetInt(SkinKey, -1) : -1;

    /// <summary>The skin record's key of the worn skin.</summary>
    private const string SkinKey = "_skinIndx";

    /// <summary>Shows the ghost while the player's switch is on and hides it while it is off, at once.</summary>
    public void ApplySwitch() => _look?.SetActive(SwitchedOn);

    /// <summary>The ghost is drawn: a best run is laid and the switch is on.</summary>
    public bool Shown => _look is { ActiveSelf: true };

    /// <summary>
    /// Copies what each of the player's models shows when it drives (not what hangs under it for effects, nor its
    /// hidden parts), with the run's hat alone of the hats, in see-through cyan.
    /// </summary>
    private void BuildModels(VehiclePool player, int hat)
    {
        var materials = new Dictionary<Material, Material>();
        var meshes = new Dictionary<Mesh, Mesh>();
        // The models hang under one object that the switch turns on and off; the ghost itself keeps running.
        _look = new GameObject("Look");
        _look.Transform.SetParent(Transform, false);
        _models = new GameObject[player.vehicles.Length];
        for (int i = 0; i < player.vehicles.Length; i++)
        {
            var source = player.vehicles[i];
            var model = new GameObject($"GhostModel{i}");
            model.Transform.SetParent(_look.Transform, false);
            Matrix4x4.Invert(source.Transform.WorldMatrix, out var toModel);
            foreach (var r in source.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.Mesh == null || Under(r.Transform, player.services) || Under(r.Transform, player.mergeFX)) continue;
                if (!ShownWhenDriving(r.Transform, source.Transform, hat)) continue;
                if (!Matrix4x4.Decompose(r.Transform.WorldMatrix * toModel, out var scale, out var rot, out var pos)) continue;
                var part = new GameObject(r.GameObject.Name);
                part.Transform.SetParent(model.Transform, false);
                part.Transform.LocalPosition = pos;
                part.Transform.LocalRotation = rot;
                part.Transform.LocalScale = scale;
                var mat = r.Material ?? new Material();
                if (!materials.TryGetValue(mat, out var see))
                {
                    // Unlit: the location's light and fog would turn the cyan green or grey.
                    see = new Material(Tint(mat.Color, opacity)) { Name = mat.Name + " (ghost)", DoubleSided = mat.DoubleSided, Unlit = true };
                    materials[mat] = see;
                }
                if (!meshes.TryGetValue(r.Mesh, out var shape)) meshes[r.Mesh] = shape = Uncoloured(r.Mesh);
                part.AddComponent<MeshRenderer>(m => { m.Mesh = shape; m.Material = see; });
            }
            model.SetActive(false);
            _models[i] = model;
        }
        _renderers = _look.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
    }

    /// <summary>
    /// The ghost's colour for a surface of <paramref name="source"/>'s colour: one cyan for the whole car, lighter
    /// or darker with the surface's brightness so its shape still reads, whatever colour the car itself is.
    /// </summary>
    public static Color Tint(Color source, float alpha)
    {
        float light = 0.2126f * source.R + 0.7152f * source.G + 0.0722f * source.B;
        float k = 0.7f + 0.3f * Math.Clamp(light, 0f, 1f);
        return new Color(Cyan.R * k, Cyan.G * k, Cyan.B * k, alpha);
    }

    /// <summary>
    /// The mesh with its vertex colours (which tint whatever colour the material has: a yellow car's cyan came out
    /// green) turned to greys of their brightness; a mesh without vertex colours is used as it is.
    /// </summary>
    private static Mesh Uncoloured(Mesh mesh)
    {
        if (mesh.Colors is not { } colors) return mesh;
        var greys = new Color[colors.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            float g = 0.7f + 0.3f * Math.Clamp(0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B, 0f, 1f);
            greys[i] = new Color(g, g, g, 1f);
        }
        return new Mesh(mesh.Name + " (ghost)") { Vertices = mesh.Vertices, Normals = mesh.Normals, UV = mesh.UV, Colors = greys, Triangles = mesh.Triangles };
    }

    /// <summary>The ghost's colour.</summary>
    public static readonly Color Cyan = new(0.2f, 0.95f, 1f);

    /// <summary>
    /// Whether a part shows on a driving model: every object between it and the model is switched on, and of the
    /// hat holder's hats only <paramref name="hat"/> counts (the holder shows the worn one once the level starts).
    /// </summary>
    private static bool ShownWhenDriving(Transform part, Transform model, int hat)
    {
        for (var t = part; t != null && t != model; t = t.Parent)
        {
            var parent = t.Parent;
            if (parent != null && parent.GameObject.GetComponent<VehicleHats>() != null)
            {
                if (t.GetSiblingIndex() != hat) return false;
            }
            else if (!t.GameObject.ActiveSelf) return false;
        }
        return true;
    }

    private static bool Under(Transform t, GameObject? root)
    {
        if (root == null) return false;
        for (var p = t; p != null; p = p.Parent) if (p == root.Transform) return true;
        return false;
    }

    private void OnRaceStart()
    {
        _racing = true;
        _raceStart = Time.GameTimeExact;
    }

    protected override void Update()
    {
        if (_racing) Place(Time.GameTimeExact - _raceStart);
        Overlap();
    }

    /// <summary>Grows and fades the ghost while it overlaps the player's car, and back as they part.</summary>
    private void Overlap()
    {
        var car = _player != null && !_player.IsDestroyed ? _player.CurVehicle : null;
        float o = 0f;
        if (car != null)
        {
            float d = Vector3.Distance(car.Transform.Position, Transform.Position);
            o = Math.Clamp((overlapFar - d) / Math.Max(overlapFar - overlapNear, 0.01f), 0f, 1f);
        }
        if (o == _overlap) return;
        _overlap = o;
        float scale = 1f + (overlapScale - 1f) * o;
        float fade = 1f - (1f - overlapFade) * o;
        foreach (var model in _models) model.Transform.LocalScale = new Vector3(scale);
        foreach (var r in _renderers) r.Fade = fade;
    }

    /// <summary>How far the ghost overlaps the player's car now: 0 apart, 1 one inside the other.</summary>
    public float Overlapping => Math.Max(_overlap, 0f);

    /// <summary>Puts the ghost where its run was <paramref name="t"/> seconds into the race; past the end it stays at the last pose.</summary>
    public void Place(double t)
    {
        if (poses.Length == 0) return;
        double f = Math.Max(0, t) / interval;
        int i = (int)Math.Min(f, poses.Length - 1);
        var a = poses[i];
        var b = poses[Math.Min(i + 1, poses.Length - 1)];
        float k = (float)Math.Clamp(f - i, 0, 1);
        Transform.SetPositionAndRotation(Vector3.Lerp(a.Position, b.Position, k), Quaternion.Slerp(a.Rotation, b.Rotation, k));
        int rate = Math.Min(a.Rate, _models.Length - 1);
        if (rate == _shown || rate < 0) return;
        if (_shown >= 0) _models[_shown].SetActive(false);
        _models[rate].SetActive(true);
        _shown = rate;
    }

    /// <summary>The model shown now (its rate), or -1.</summary>
    public int ShownRate => _shown;
}
