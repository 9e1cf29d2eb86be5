using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Pickups;

/// <summary>Meshes of the pickups and obstacles, made once and shared by every copy.</summary>
internal static class PickupMeshes
{
    public static readonly Color Gold = Color.FromHex("#FFC62E");
    public static readonly Color GoldRim = Color.FromHex("#E59A12");
    public static readonly Color Wood = Color.FromHex("#B7793F");
    public static readonly Color WoodDark = Color.FromHex("#7A4A22");
    public static readonly Color ConeOrange = Color.FromHex("#FF6A1A");
    public static readonly Color BarrierRed = Color.FromHex("#E3262E");
    public static readonly Color White = Color.FromHex("#F4F4F4");

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A coin standing on its edge, its face toward ±z, with a raised rim and a star-like stamp.</summary>
    public static readonly Lazy<Mesh> Coin = new(() =>
    {
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        return Mesh.Combine(
        [
            (Mesh.Cylinder(0.62f, 0.12f, 20), face, GoldRim),
            (Mesh.Cylinder(0.5f, 0.16f, 20), face, Gold),
            (Mesh.Box(0.14f, 0.5f, 0.18f), Matrix4x4.Identity, GoldRim),
            (Mesh.Box(0.5f, 0.14f, 0.18f), Matrix4x4.Identity, GoldRim),
        ], "Coin");
    });

    /// <summary>The coin as seen from afar: the rim and the face with fewer sides and no stamp.</summary>
    public static readonly Lazy<Mesh> DistantCoin = new(() => PlainCoin(8, "DistantCoin"));

    /// <summary>The coin farther still, a few pixels across: six sides.</summary>
    public static readonly Lazy<Mesh> FarCoin = new(() => PlainCoin(6, "FarCoin"));

    private static Mesh PlainCoin(int sides, string name)
    {
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        return Mesh.Combine(
        [
            (Mesh.Cylinder(0.62f, 0.12f, sides), face, GoldRim),
            (Mesh.Cylinder(0.5f, 0.16f, sides), face, Gold),
        ], name);
    }

    /// <summary>A wooden crate of <paramref name="size"/> with dark edge battens, its base at y = 0.</summary>
    public static Mesh Crate(float size)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)> { (Mesh.Box(size * 0.96f), At(0f, size * 0.5f, 0f), Wood) };
        float h = size * 0.5f, b = size * 0.12f;
        foreach (float x in new[] { -h, h })
            foreach (float z in new[] { -h, h })
                parts.Add((Mesh.Box(b, size, b), At(x * 0.94f, h, z * 0.94f), WoodDark));
        foreach (float y in new[] { b * 0.5f, size - b * 0.5f })
        {
            parts.Add((Mesh.Box(size, b, b), At(0f, y, h * 0.94f), WoodDark));
            parts.Add((Mesh.Box(size, b, b), At(0f, y, -h * 0.94f), WoodDark));
            parts.Add((Mesh.Box(b, b, size), At(h * 0.94f, y, 0f), WoodDark));
            parts.Add((Mesh.Box(b, b, size), At(-h * 0.94f, y, 0f), WoodDark));
        }
        return Mesh.Combine(parts, "Crate");
    }

    public static readonly Lazy<Mesh> CrateMesh = new(() => Crate(1.3f));
    public static readonly Lazy<Mesh> Plank = new(() => Mesh.Combine([(Mesh.Box(1.2f, 0.12f, 0.3f), Matrix4x4.Identity, Wood)], "Plank"));

    /// <summary>A traffic cone: a square foot and a tapering body with a white band, its base at y = 0.</summary>
    public static readonly Lazy<Mesh> Cone = new(() => ConeMesh(steps: 6, sides: 12, "Cone"));

    /// <summary>The cone as seen from afar (some 25 pixels tall or less): half the steps, 8 sides, the same bands.</summary>
    public static readonly Lazy<Mesh> DistantCone = new(() => ConeMesh(steps: 3, sides: 8, "DistantCone"));

    private static Mesh ConeMesh(int steps, int sides, string name)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)> { (Mesh.Box(0.75f, 0.08f, 0.75f), At(0f, 0.04f, 0f), ConeOrange) };
        float hh = 0.9f / steps;
        for (int i = 0; i < steps; i++)
        {
            // Each step has the mean radius of the part of the taper it covers; the middle third is white.
            float t = (i + 0.5f) / steps - 1f / 12f, r = 0.3f - 0.22f * t;
            var color = i * 3 / steps == 1 ? White : ConeOrange;
            parts.Add((Mesh.Cylinder(r, hh, sides), At(0f, 0.08f + hh * (i + 0.5f), 0f), color));
        }
        return Mesh.Combine(parts, name);
    }

    /// <summary>A road barrier: a striped board on two feet, its base at y = 0.</summary>
    public static readonly Lazy<Mesh> Barrier = new(() =>
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        for (int i = 0; i < 6; i++)
            parts.Add((Mesh.Box(0.45f, 0.45f, 0.16f), At(-1.125f + i * 0.45f, 0.8f, 0f), i % 2 == 0 ? BarrierRed : White));
        foreach (float x in new[] { -1f, 1f })
        {
            parts.Add((Mesh.Box(0.12f, 0.6f, 0.12f), At(x, 0.3f, 0f), Color.FromHex("#3A3A3A")));
            parts.Add((Mesh.Box(0.2f, 0.1f, 0.8f), At(x, 0.05f, 0f), Color.FromHex("#3A3A3A")));
        }
        return Mesh.Combine(parts, "Barrier");
    });

    public static readonly Lazy<Mesh> BarrierPiece = new(() =>
        Mesh.Combine([(Mesh.Box(0.9f, 0.45f, 0.16f), Matrix4x4.Identity, BarrierRed), (Mesh.Box(0.3f, 0.46f, 0.17f), Matrix4x4.Identity, White)], "BarrierPiece"));

    public static readonly Color Sand = Color.FromHex("#E2BE82");
    public static readonly Color Snow = Color.FromHex("#F3F7FC");

    /// <summary>A low heap blown across a lane: sand in the desert, snow on the pass.</summary>
    public static Mesh Drift(Color color, string name, ulong seed)
    {
        var b = new Vexa.Content.Scenery.ColorMeshBuilder(name);
        var rng = new Vexa.Content.Scenery.SceneryRandom(seed);
        for (int i = 0; i < 3; i++)
        {
            b.Placement = Matrix4x4.CreateTranslation((i - 1) * 0.9f, 0.05f, rng.Range(-0.15f, 0.15f));
            b.Blob(new Vector3(0.95f, 0.5f - MathF.Abs(i - 1) * 0.12f, 0.75f), 0.12f, rng, Vexa.Content.Scenery.ColorMeshBuilder.Shade(color, rng.Range(0.92f, 1.04f)), flattenBelow: 0f);
        }
        b.Placement = Matrix4x4.Identity;
        return b.ToMesh();
    }

    public static readonly Lazy<Mesh> SandDrift = new(() => Drift(Sand, "SandDrift", 11));
    public static readonly Lazy<Mesh> SnowBank = new(() => Drift(Snow, "SnowBank", 23));
    /// <summary>A clump the heap bursts into.</summary>
    public static readonly Lazy<Mesh> SandClump = new(() => Mesh.Combine([(Mesh.Box(0.35f, 0.25f, 0.35f), Matrix4x4.Identity, Sand)], "SandClump"));
    public static readonly Lazy<Mesh> SnowClump = new(() => Mesh.Combine([(Mesh.Box(0.35f, 0.25f, 0.35f), Matrix4x4.Identity, Snow)], "SnowClump"));
}
