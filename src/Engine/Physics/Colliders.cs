using System.Numerics;

namespace Vexa.Engine;

/// <summary>World-space axis-aligned bounding box.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>World-space bounds of the box.</summary>
    public Bounds Bounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var e = Size * 0.5f;
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w); max = Vector3.Max(max, w);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }
}
