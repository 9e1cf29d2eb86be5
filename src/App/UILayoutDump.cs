using System.Text.Json;
using Vexa.Engine;

namespace Vexa.App;

/// <summary>
/// Writes the texts and images on screen with their rectangles (window pixels, origin bottom-left) as JSON, for layout
/// checks, and where the camera shows the player's car: its body and each hat it can wear, as if worn.
/// </summary>
internal static class UILayoutDump
{
    public static void Write(Runtime runtime, string path)
    {
        using var entered = runtime.Enter();
        var texts = UI.LayoutSnapshot().Select(t => new
        {
            path = t.Path,
            content = t.Content,
            box = new[] { t.Box.X, t.Box.Y, t.Box.Width, t.Box.Height },
            ink = new[] { t.Ink.X, t.Ink.Y, t.Ink.Width, t.Ink.Height },
        });
        var boxes = UI.BoxSnapshot().Select(b => new { path = b.Path, box = new[] { b.Box.X, b.Box.Y, b.Box.Width, b.Box.Height } });
        var doc = new { width = Screen.Width, height = Screen.Height, texts, boxes, player = PlayerCar() };
        try { File.WriteAllText(path, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Error($"UI layout {path} could not be written: {e.Message}");
        }
    }

    /// <summary>The player's active model on screen, or null when there is none or no camera.</summary>
    private static object? PlayerCar()
    {
        var cam = Camera.Main;
        var car = World.FindAll<PlayerVehicle>().FirstOrDefault(v => v.GameObject.ActiveInHierarchy);
        if (cam == null || car == null) return null;
        var pool = car.GetComponentInParent<VehiclePool>();
        var hats = car.GetComponentInChildren<VehicleHats>(includeInactive: true);
        var body = new ScreenBox();
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
        {
            // What hangs under the model for effects is not the car, and the hats are measured one by one below.
            if (!r.IsActiveAndEnabled || Under(r.Transform, pool?.services) || Under(r.Transform, pool?.mergeFX) || Under(r.Transform, hats?.GameObject)) continue;
            body.Add(cam, r);
        }
        var hatBoxes = new List<double[]?>();
        if (hats != null)
            foreach (var hat in hats.Transform.Children)
            {
                var box = new ScreenBox();
                foreach (var r in hat.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                    if (r.Enabled) box.Add(cam, r);
                hatBoxes.Add(box.ToArray());
            }
        return new { body = body.ToArray(), hats = hatBoxes, worn = PlayerSkin.SkinIndx };
    }

    private static bool Under(Transform t, GameObject? root)
    {
        if (root == null) return false;
        for (var p = t; p != null; p = p.Parent) if (p == root.Transform) return true;
        return false;
    }

    /// <summary>The screen rectangle round the projected vertices of some meshes (in front of the camera).</summary>
    private sealed class ScreenBox
    {
        private float _x0 = float.MaxValue, _y0 = float.MaxValue, _x1 = float.MinValue, _y1 = float.MinValue;

        public void Add(Camera cam, MeshRenderer r)
        {
            if (r.Mesh == null) return;
            var m = r.Transform.WorldMatrix;
            foreach (var v in r.Mesh.Vertices)
            {
                var p = cam.WorldToScreenPoint(System.Numerics.Vector3.Transform(v, m));
                if (p.Z <= cam.NearClip) continue;
                _x0 = MathF.Min(_x0, p.X); _y0 = MathF.Min(_y0, p.Y);
                _x1 = MathF.Max(_x1, p.X); _y1 = MathF.Max(_y1, p.Y);
            }
        }

        public double[]? ToArray() => _x1 < _x0 ? null : [_x0, _y0, _x1 - _x0, _y1 - _y0];
    }
}
