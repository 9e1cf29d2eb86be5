/*
 * Converts between quaternions, Euler degrees and directions, and supplies the scalar and vector
 * arithmetic for easing, angle wrapping and stepping toward a goal. Nothing here keeps state:
 * results depend on the arguments alone, and the smoothing functions carry their velocity through
 * a ref argument that the caller must hand back on the next step. Public angles are in degrees,
 * and conversion to radians happens just around the trigonometric calls. Many functions test for
 * near-zero lengths or spans before dividing, so degenerate input takes a defined fallback instead
 * of yielding NaN.
 */
using System.Numerics;

namespace Vexa.Engine;

/// <summary>Rotation helpers in degrees with the engine's axis conventions (Euler order: z, then x, then y).</summary>
public static class Quat
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The axis may have any non-zero length, since it is normalized first.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Euler angles in [0, 360) that <see cref="Euler(Vector3)"/> maps back to the rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // This is the sine of the x angle. Near ±1, y and z turn about the same line and can't be
        // told apart, so the branch below sets z to 0 and lets y carry the whole turn. The 0.99999
        // limit snaps x to ±90 once it is within about 0.26 degrees of it.
        float sx = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sx) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sx);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sx);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    /// <summary>The y angle of <see cref="ToEuler"/> alone, the same value without working out the other two.</summary>
    public static float Yaw(Quaternion q)
    {
        // These steps repeat the y part of ToEuler, threshold included; change both together or
        // the two will disagree.
        q = Quaternion.Normalize(q);
        float sx = 2f * (q.W * q.X - q.Y * q.Z);
        float y = MathF.Abs(sx) >= 0.99999f
            ? MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z))
            : MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        return Wrap(y * Rad2Deg);
    }

    /// <summary>
    /// Maps -90 to 270. The last test is needed because adding 360 to a tiny negative angle can
    /// round to exactly 360, which would break the half-open range.
    /// </summary>
    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        return deg >= 359.9999f ? 0f : deg;
    }

    /// <summary>Rotation whose forward (+z) points along <paramref name="forward"/> with up near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Up parallel to forward leaves no sideways direction, so another reference axis is used:
        // Y, or X when forward is itself nearly vertical.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // The rows are the rotated x, y and z axes, because System.Numerics multiplies row
        // vectors.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value, which keeps the result within
        // 0 to 180. The cap at 1 stops rounding from giving Acos an input it answers with NaN.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle < 1e-5f) return to;
        // With 90 degrees to go and a limit of 30, the fraction is 1/3; the cap at 1 prevents
        // passing the goal.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}

/// <summary>Scalar helpers used across gameplay code.</summary>
public static class Mathf
{
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// Floor makes negative input wrap upward: Repeat(-90, 360) is 270. The clamp absorbs rounding
    /// at the ends.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Shortest signed turn, above -180 and up to 180. From 350 to 10 the difference -340 wraps to
    /// 20; from 10 to 350 it is 340, which becomes -20.
    /// </summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }
    /// <summary>
    /// The result is not wrapped: going from 350 to 10 ends at 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    /// <summary>
    /// The tolerance is 1e-6 for magnitudes up to 1 and grows in proportion beyond that, so near
    /// 1000 it is about 0.001.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);

    /// <summary>Critically damped smoothing toward a target (game-programming gems form).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x by a polynomial reciprocal, which stays between 0 and 1 for any
        // non-negative x, so long frames do not make the step unstable.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float original = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // A distant target is replaced by one at most maxChange away; the real one stays in
        // original for the overshoot test.
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both comparisons agree when the output has reached or crossed the target from the side
        // it started on; it is then pinned there.
        if (original - current > 0f == output > original)
        {
            output = original;
            velocity = (output - original) / deltaTime;
        }
        return output;
    }

    /// <summary>One critically damped step toward a target point, the change limited to maxSpeed × smoothTime; never overshoots.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var original = target;
        float maxChange = maxSpeed * smoothTime;
        float len = change.Length();
        // Scaling the whole vector, not each axis, keeps the direction of travel.
        if (len > maxChange && len > 0f) change *= maxChange / len;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // A positive dot product means the output lies beyond the target in the direction of
        // travel.
        if (Vector3.Dot(original - current, output - original) > 0f)
        {
            output = original;
            velocity = (output - original) / deltaTime;
        }
        return output;
    }
}

public static class VectorExt
{
    public static Vector3 Normalized(this Vector3 v) { float l = v.Length(); return l > 1e-9f ? v / l : Vector3.Zero; }
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 Horizontal(this Vector3 v) => new(v.X, 0f, v.Z);
    /// <summary>
    /// A near-zero normal becomes zero here, so v comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(this Vector3 v, Vector3 normal) { var n = normal.Normalized(); return v - n * Vector3.Dot(v, n); }
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current; float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }
    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var a = from.Normalized(); var b = to.Normalized();
        float ang = MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b), -1f, 1f)) * Quat.Rad2Deg;
        // A turn from +z toward +x about +y is positive, matching positive rotations about +y.
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(a, b)));
        // A zero sign, as for exactly opposite vectors, counts as positive and gives 180.
        return sign < 0 ? -ang : ang;
    }
}
