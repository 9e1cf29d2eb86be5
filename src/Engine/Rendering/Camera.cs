using System.Numerics;

namespace Vexa.Engine;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its object's forward (+z) with its up (+y). Viewport points run
/// from (0, 0) at the bottom-left to (1, 1) at the top-right; screen points are pixels with the origin at
/// the bottom-left; the z of a viewport or screen point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component, IRegistered
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Cameras draw in ascending depth; a later one draws over an earlier one.</summary>
    public int Depth { get; set; }
    /// <summary>Marks this camera as the main one (as does the tag "MainCamera").</summary>
    public bool IsMain { get; set; }
    /// <summary>Background colour; null uses the scene's sky colour.</summary>
    public Color? BackgroundColor { get; set; }
    /// <summary>Draws into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Disables the camera once it has drawn one frame (icons rendered at start-up).</summary>
    public bool RenderOnce { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The camera marked or tagged main, else the first active camera drawing to the window.</summary>
    public static Camera? Main
    {
        get
        {
            var sys = EngineSystems.CurrentOrNull;
            if (sys == null) return null;
            Camera? first = null;
            var list = sys.Cameras.Items;
            Camera? best = null; int bestOrder = int.MaxValue;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.IsMain || c.Tag == MainCameraTag)
                {
                    if (c._order < bestOrder) { best = c; bestOrder = c._order; }
                }
                else if (c.TargetTexture == null && (first == null || c._order < first._order)) first = c;
            }
            return best ?? first;
        }
    }

    private static int _nextOrder;
    private readonly int _order = Interlocked.Increment(ref _nextOrder);

    protected override void OnEnable() => EngineSystems.For(GameObject.Runtime).Cameras.Add(this);
    protected override void OnDisable() => EngineSystems.For(GameObject.Runtime).Cameras.Remove(this);

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>World to view space (row vectors): x right, y up, z forward, in world units.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>View space to clip space (row vectors), OpenGL depth range: near maps to -1, far to +1.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 0.01f, 179f) * Quat.Deg2Rad * 0.5f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near + 1e-3f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float f = 1f / MathF.Tan(FieldOfView * Quat.Deg2Rad * 0.5f);
        if (MathF.Abs(v.Z) < 1e-9f) return new Vector3(0.5f, 0.5f, 0f);
        float nx = v.X * f / Aspect / v.Z;
        float ny = v.Y * f / v.Z;
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewDirection(viewport.X, viewport.Y);
        // dir has unit forward component, so scaling by z puts the point at depth z.
        var local = dir * viewport.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / MathF.Max(1, PixelWidth), screen.Y / MathF.Max(1, PixelHeight), screen.Z);

    public Vector2 ScreenToViewportPoint(Vector2 screen) =>
        new(screen.X / MathF.Max(1, PixelWidth), screen.Y / MathF.Max(1, PixelHeight));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    public Vector2 ViewportToScreenPoint(Vector2 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight);

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var dir = Vector3.Normalize(Vector3.Transform(ViewDirection(viewport.X, viewport.Y), Transform.Rotation));
        var origin = Transform.Position + dir * (NearClip / Vector3.Dot(dir, Transform.Forward));
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>View-space direction through a viewport point, with forward component 1.</summary>
    private Vector3 ViewDirection(float vx, float vy)
    {
        float t = MathF.Tan(FieldOfView * Quat.Deg2Rad * 0.5f);
        return new Vector3((vx * 2f - 1f) * t * Aspect, (vy * 2f - 1f) * t, 1f);
    }
}

/// <summary>Scene-wide lighting, fog and sky, set by each location scene.</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the current runtime.</summary>
    public static RenderSettings Current => EngineSystems.Current.RenderSettings;

    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    /// <summary>The direction the sunlight travels (pointing from the sun toward the ground).</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() < 1e-12f ? -Vector3.UnitY : Vector3.Normalize(value);
    }
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public float LightIntensity { get; set; } = 1f;
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.82f, 0.93f);
    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 150f;
    /// <summary>Distance from the camera where fog hides everything.</summary>
    public float FogEnd { get; set; } = 600f;
    /// <summary>Colour behind everything (the window is cleared to it).</summary>
    public Color SkyColor { get; set; } = new(0.62f, 0.78f, 0.95f);

    /// <summary>Optional ground height probe for blob shadows (for example a physics ray cast down).</summary>
    public Func<Vector3, float?>? GroundProbe { get; set; }

    public void Reset()
    {
        var d = new RenderSettings();
        LightDirection = d.LightDirection; LightColor = d.LightColor; LightIntensity = d.LightIntensity;
        AmbientColor = d.AmbientColor; FogEnabled = d.FogEnabled; FogColor = d.FogColor; FogStart = d.FogStart;
        FogEnd = d.FogEnd; SkyColor = d.SkyColor; GroundProbe = null;
    }
}
