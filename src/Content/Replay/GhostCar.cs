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
    public float opacity = 0.45f;

    public PoseSample[] poses = [];
    public float interval = 0.05f;

    private GameObject[] _models = [];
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

    /// <summary>Lays the level's ghost when the switch is on and a best run is kept; returns it or null.</summary>
    public static GhostCar? TryCreate(int level, RaceRecorder recorder)
    {
        string dir = recorder.GameObject.Runtime.App.DataDirectory;
        if (dir.Length == 0 || !SwitchedOn) return null;
        var rec = Load(dir, level);
        if (rec == null) return null;
        VehiclePool? player = null;
        foreach (var pool in World.FindAll<VehiclePool>())
            if (pool.IsPlayer) { player = pool; break; }
        if (player == null) return null;
        var go = new GameObject("Ghost");
        var ghost = go.AddComponent<GhostCar>(g => { g.poses = rec.Poses; g.interval = rec.PoseInterval; });
        ghost.BuildModels(player);
        Bus.Subscribe<eOnStartLevel>(ghost.OnRaceStart);
        ghost.Place(0);
        return ghost;
    }

    /// <summary>Copies the meshes of each of the player's models (not what hangs under it for effects) with see-through materials.</summary>
    private void BuildModels(VehiclePool player)
    {
        var materials = new Dictionary<Material, Material>();
        _models = new GameObject[player.vehicles.Length];
        for (int i = 0; i < player.vehicles.Length; i++)
        {
            var source = player.vehicles[i];
            var model = new GameObject($"GhostModel{i}");
            model.Transform.SetParent(Transform, false);
            Matrix4x4.Invert(source.Transform.WorldMatrix, out var toModel);
            foreach (var r in source.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.Mesh == null || Under(r.Transform, player.services) || Under(r.Transform, player.mergeFX)) continue;
                if (!Matrix4x4.Decompose(r.Transform.WorldMatrix * toModel, out var scale, out var rot, out var pos)) continue;
                var part = new GameObject(r.GameObject.Name);
                part.Transform.SetParent(model.Transform, false);
                part.Transform.LocalPosition = pos;
                part.Transform.LocalRotation = rot;
                part.Transform.LocalScale = scale;
                var mat = r.Material ?? new Material();
                if (!materials.TryGetValue(mat, out var see))
                {
                    var c = mat.Color;
                    // Washed toward a cool cyan, so the ghost reads as a ghost and not as another racer.
                    see = new Material(new Color(c.R * 0.45f + 0.3f, c.G * 0.45f + 0.5f, c.B * 0.45f + 0.55f, opacity), mat.Texture)
                    {
                        Name = mat.Name + " (ghost)",
                        DoubleSided = mat.DoubleSided,
                    };
                    materials[mat] = see;
                }
                part.AddComponent<MeshRenderer>(m => { m.Mesh = r.Mesh; m.Material = see; });
            }
            model.SetActive(false);
            _models[i] = model;
        }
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
    }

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
