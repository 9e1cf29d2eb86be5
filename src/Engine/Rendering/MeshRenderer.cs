using System.Numerics;

namespace Vexa.Engine;

/// <summary>Draws a mesh with a material at its object's pose while the object is active.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>A simpler mesh drawn instead of <see cref="Mesh"/> once the camera is farther than <see cref="DistantFrom"/>.</summary>
    public Mesh? DistantMesh { get; set; }
    public float DistantFrom { get; set; } = float.PositiveInfinity;
    /// <summary>A simpler mesh still, drawn once the camera is farther than <see cref="FarFrom"/> (beyond <see cref="DistantFrom"/>).</summary>
    public Mesh? FarMesh { get; set; }
    public float FarFrom { get; set; } = float.PositiveInfinity;
    /// <summary>Opacity multiplier for this renderer alone (1 opaque, 0 not drawn); below 1 it draws with the see-through pass.</summary>
    public float Fade { get; set; } = 1f;
    /// <summary>Lays a soft dark blob on the ground below the object.</summary>
    public bool CastShadow
    {
        get => _castShadow;
        set { _castShadow = value; if (IsActiveAndEnabled) SyncShadow(); }
    }

    private bool _castShadow;
    private BlobShadow? _shadow;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable()
    {
        EngineSystems.For(GameObject.Runtime).Renderers.Add(this);
        SyncShadow();
    }

    protected override void OnDisable() => EngineSystems.For(GameObject.Runtime).Renderers.Remove(this);

    private void SyncShadow()
    {
        if (_castShadow && _shadow == null)
        {
            _shadow = GetComponent<BlobShadow>() ?? GameObject.AddComponent<BlobShadow>(s => s.FitTo = this);
        }
        if (_shadow != null) _shadow.Enabled = _castShadow;
    }

    /// <summary>The mesh to draw with the camera <paramref name="distanceSquared"/> (squared metres) from the bounds' centre.</summary>
    public Mesh? MeshAt(float distanceSquared)
    {
        if (FarMesh is { VertexCount: > 0 } far && distanceSquared > FarFrom * FarFrom) return far;
        if (DistantMesh is { VertexCount: > 0 } distant && distanceSquared > DistantFrom * DistantFrom) return distant;
        return Mesh;
    }

    /// <summary>World-space box around the mesh at the object's current pose.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = Mesh.Bounds;
            var m = Transform.WorldMatrix;
            var c = Vector3.Transform(b.Center, m);
            var e = b.Extents;
            // Extents of a transformed box: sum of the absolute axis contributions.
            var ex = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(c, ex * 2);
        }
    }
}

/// <summary>A soft dark ellipse on the ground under the object (a cheap stand-in for a shadow).</summary>
public sealed class BlobShadow : Component, IRegistered
{
    /// <summary>Size of the ellipse (x across, y along the object's forward); zero fits the renderer's bounds.</summary>
    public Vector2 Size { get; set; }
    public float Opacity { get; set; } = 0.45f;
    /// <summary>Height above the ground the blob floats at, to stay clear of the road surface.</summary>
    public float Lift { get; set; } = 0.03f;
    /// <summary>The renderer the blob is sized to; without a ground probe the blob lies at the lowest renderer beside it.</summary>
    public MeshRenderer? FitTo { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => EngineSystems.For(GameObject.Runtime).Shadows.Add(this);
    protected override void OnDisable() => EngineSystems.For(GameObject.Runtime).Shadows.Remove(this);

    /// <summary>The lowest point of the renderers beside this object (a vehicle's wheels under its body).</summary>
    [ThreadStatic] private static List<MeshRenderer>? _lowestScratch;

    private float LowestPoint(float own)
    {
        var group = Transform.Parent?.GameObject ?? GameObject;
        float min = own;
        var list = _lowestScratch ??= new List<MeshRenderer>(); // shadows are placed one at a time
        list.Clear();
        GameObject.Collect(group, list, false);
        foreach (var r in list)
            if (r.Mesh != null) min = MathF.Min(min, r.WorldBounds.Min.Y);
        list.Clear();
        return min;
    }

    /// <summary>Centre, size, forward direction and opacity of the blob for this frame.</summary>
    internal (Vector3 centre, Vector2 size, Vector3 forward, float opacity) Placement(RenderSettings settings)
    {
        var fit = FitTo ?? GetComponent<MeshRenderer>();
        var pos = Transform.Position;
        Vector2 size = Size;
        float groundY;
        if (fit?.Mesh != null)
        {
            var b = fit.WorldBounds;
            if (size == Vector2.Zero) size = new Vector2(b.Size.X, b.Size.Z) * 1.15f;
            pos = new Vector3(b.Center.X, pos.Y, b.Center.Z);
            groundY = LowestPoint(b.Min.Y);
        }
        else groundY = pos.Y;
        if (size == Vector2.Zero) size = Vector2.One;
        // A body faded out (in front of the camera) takes its shadow with it.
        float opacity = Opacity * (fit?.Fade ?? 1f);
        if (settings.GroundProbe?.Invoke(pos) is float g)
        {
            // Fade and shrink as the object rises above the ground.
            float height = MathF.Max(0, groundY - g);
            float k = Mathf.Clamp01(1f - height / 8f);
            opacity *= k;
            size *= 0.6f + 0.4f * k;
            groundY = g;
        }
        var fwd = Transform.Forward.Horizontal().Normalized();
        if (fwd == Vector3.Zero) fwd = Vector3.UnitZ;
        return (new Vector3(pos.X, groundY + Lift, pos.Z), size, fwd, opacity);
    }
}
