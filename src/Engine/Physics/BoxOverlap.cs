using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vexa.Engine;

/// <summary>The exact overlap test of two oriented boxes by their separating axes: what the trigger pass asks of
/// most of its pairs (box sensors and bodies), without the general convex search.</summary>
internal static class BoxOverlap
{
    /// <summary>A box in world space: centre, unit axes and half extents along them.</summary>
    public struct Placed
    {
        public JVector Centre, X, Y, Z, Half;
    }

    /// <summary>Where a collider's box lies now; false for any other shape.</summary>
    public static bool TryPlace(RigidBodyShape shape, out Placed box)
    {
        JVector half, offset;
        JMatrix local;
        switch (shape)
        {
            case ColliderBoxShape bare:
                half = bare.Size * 0.5f; offset = JVector.Zero; local = JMatrix.Identity;
                break;
            case ColliderShape { OriginalShape: BoxShape inner } placed:
                half = inner.Size * 0.5f; offset = placed.Translation; local = placed.Transformation;
                break;
            default:
                box = default;
                return false;
        }
        var body = shape.RigidBody;
        var turn = JMatrix.CreateFromQuaternion(body.Orientation) * local;
        box.Centre = body.Position + JVector.Transform(offset, body.Orientation);
        box.X = new JVector(turn.M11, turn.M21, turn.M31);
        box.Y = new JVector(turn.M12, turn.M22, turn.M32);
        box.Z = new JVector(turn.M13, turn.M23, turn.M33);
        box.Half = half;
        return true;
    }

    /// <summary>True unless one of the fifteen axes separates the boxes; boxes that only touch overlap.</summary>
    public static bool Test(in Placed a, in Placed b)
    {
        const float Eps = 1e-6f; // keeps near-parallel edge pairs from making a false axis
        Span<JVector> aa = [a.X, a.Y, a.Z];
        Span<JVector> ba = [b.X, b.Y, b.Z];
        Span<float> ea = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> eb = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> r = stackalloc float[9], abs = stackalloc float[9], t = stackalloc float[3];
        var d = b.Centre - a.Centre;
        for (int i = 0; i < 3; i++)
        {
            t[i] = JVector.Dot(d, aa[i]);
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = JVector.Dot(aa[i], ba[j]);
                abs[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + Eps;
            }
        }
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(t[i]) > ea[i] + eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2]) return false;
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + eb[j]) return false;
        }
        // The axes a_i x b_j.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                float rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }
}
