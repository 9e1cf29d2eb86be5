using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.Finish;

/// <summary>Small builders for the content's pieces (finish, stunts, start, vehicles, merge cars): children, painted boxes, trigger volumes, bursts.</summary>
internal static class Parts
{
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        if (localRotation is Quaternion r) go.Transform.LocalRotation = r;
        return go;
    }

    /// <summary>A painted box, optionally solid.</summary>
    public static GameObject Box(GameObject parent, string name, Vector3 center, Vector3 size, Color color, bool solid = false,
        Quaternion? rotation = null, bool unlit = false)
    {
        var go = Child(parent, name, center, rotation);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box(size);
            r.Material = new Material(color) { Name = name, Unlit = unlit };
        });
        if (solid) go.AddComponent<BoxCollider>(b => b.Size = size);
        return go;
    }

    /// <summary>An invisible trigger volume.</summary>
    public static GameObject Trigger(GameObject parent, string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = Child(parent, name, center, rotation);
        go.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
        return go;
    }

    /// <summary>A hidden burst of sparks that fires every time it is shown.</summary>
    public static GameObject Burst(GameObject parent, string name, Vector3 localPosition, Color color, int count = 50, float speed = 8f,
        float lifetime = 1.1f, float size = 0.4f, float coneAngle = 60f, float radius = 0.8f, bool playOnEnable = true)
    {
        var fx = Child(parent, name, localPosition, Quat.Euler(-90f, 0f, 0f)); // the cone opens upward
        fx.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 0f;
            p.PlayOnEnable = playOnEnable;
            p.StartSpeed = speed;
            p.StartSpeedSpread = 0.5f;
            p.StartLifetime = lifetime;
            p.StartSize = size;
            p.StartColor = color;
            p.ColorOverLife = new Gradient(Color.White, color.WithAlpha(0f));
            p.EndSizeMultiplier = 0.2f;
            p.ConeAngle = coneAngle;
            p.ShapeRadius = radius;
            p.GravityModifier = 1f;
            p.Additive = true;
        });
        fx.AddComponent<Vexa.Content.Vehicles.ParticleBurst>(b => b.count = count);
        fx.SetActive(false);
        return fx;
    }

    /// <summary>A ring of <paramref name="segments"/> boxes standing upright in the xy plane, centred on the origin.</summary>
    public static Mesh RingMesh(float radius, float thickness, int segments, Color a, Color b)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        float chord = 2f * radius * MathF.Sin(MathF.PI / segments) * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float ang = i * MathF.Tau / segments;
            // Each segment lies along the circle's tangent at its angle.
            var m = Matrix4x4.CreateRotationZ(ang + MathF.PI / 2f) * Matrix4x4.CreateTranslation(MathF.Cos(ang) * radius, MathF.Sin(ang) * radius, 0f);
            parts.Add((Mesh.Box(new Vector3(chord, thickness, thickness)), m, i % 2 == 0 ? a : b));
        }
        return Mesh.Combine(parts, "Ring");
    }

    /// <summary>A flat checkerboard of <paramref name="columns"/> by <paramref name="rows"/> squares in the xz plane.</summary>
    public static Mesh Checker(float width, float depth, int columns, int rows, Color a, Color b)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        float cw = width / columns, cd = depth / rows;
        for (int x = 0; x < columns; x++)
            for (int z = 0; z < rows; z++)
                parts.Add((Mesh.Box(new Vector3(cw, 0.04f, cd)),
                    Matrix4x4.CreateTranslation(-width * 0.5f + cw * (x + 0.5f), 0f, -depth * 0.5f + cd * (z + 0.5f)),
                    (x + z) % 2 == 0 ? a : b));
        return Mesh.Combine(parts, "Checker");
    }
}
