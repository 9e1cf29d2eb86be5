using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

// One physics step: poses in, wheel suspension, simulation, poses out.
public sealed partial class PhysicsWorld
{
    /// <summary>Advances the world by one physics step.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        TweenRunner.AdvanceStep(_runtime, dt);
        Flush();
        if (_world == null) return; // nothing has ever joined the world

        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (t.Version == c._syncVersion) continue;
            c._syncVersion = t.Version;
            var pos = t.Position.ToJ(); var rot = t.Rotation.ToJ();
            foreach (var sb in c._staticBodies) SetPose(sb, pos, rot);
            StaticsChanged();
        }

        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            var t = rb.Transform;
            var rot = t.Rotation;
            var pos = t.Position + Vector3.Transform(rb._comOffset, rot);
            if (rb.IsKinematic)
            {
                var from = body.Position.ToNumerics();
                if (Vector3.DistanceSquared(pos, from) > KinematicTeleportDistance * KinematicTeleportDistance)
                {
                    SetPose(body, pos.ToJ(), rot.ToJ());
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    rb.ResetInterpolation();
                }
                else
                {
                    body.Velocity = ((pos - from) / dt).ToJ();
                    body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToNumerics(), rot, dt).ToJ();
                }
                rb._kinPos = pos;
                rb._kinRot = rot;
            }
            else
            {
                if (t.Version != rb._syncVersion)
                {
                    PlaceDriven(rb, body, pos.ToJ(), rot.ToJ());
                    rb._syncVersion = t.Version;
                }
                else if (rb._drivenSteps > 0)
                {
                    rb._drivenSteps = 0;
                    EndDrivenRest(rb); // game code let go of it: physics moves it again from here
                }
                if (rb.UseGravity && Awake(body)) body.Velocity = body.Velocity + (g * dt).ToJ();
            }
        }
        float gLength = g.Length();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._wheels.Count == 0) continue;
            DistributeSprungMass(rb);
            float bodyG = rb.UseGravity ? gLength : 0f;
            for (int w = 0; w < rb._wheels.Count; w++)
                if (rb._wheels[w].IsActiveAndEnabled) rb._wheels[w].Simulate(this, rb, bodyG, dt);
        }
        _world.Step(dt, false);

        // Write poses back: outer bodies first, so that nested ones land where the simulation put them.
        int maxDepth = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._depth > 0) { maxDepth = Math.Max(maxDepth, rb._depth); continue; }
            WriteBack(rb);
        }
        for (int depth = 1; depth <= maxDepth; depth++)
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i]._depth == depth) WriteBack(_bodies[i]);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            rb._syncVersion = t.Version;
            rb._prevPos = rb._curPos; rb._prevRot = rb._curRot;
            rb._curPos = t.Position; rb._curRot = t.Rotation;
        }
        ProcessContacts();
        DetectTriggers();
    }

    /// <summary>A dynamic body moved by game code for this many steps in a row, and otherwise at rest, sleeps while
    /// code goes on moving it: it costs no contact or solver work until something touches it, a force or a velocity
    /// change reaches it, or code stops moving it.</summary>
    internal const int DrivenStepsToRest = 2;

    /// <summary>Below these speeds (world units and radians per second) a body moved by code counts as at rest.</summary>
    private const float DrivenRestSpeed = 0.1f, DrivenRestSpin = 0.1f;

    /// <summary>Places a dynamic body where game code put it. A body that code keeps moving while physics leaves it
    /// at rest is put to sleep, and is then moved without waking it.</summary>
    private void PlaceDriven(Rigidbody rb, RigidBody body, in JVector position, in JQuaternion orientation)
    {
        if (rb._drivenSteps < DrivenStepsToRest) rb._drivenSteps++;
        if (rb._restsDriven && Awake(body)) EndDrivenRest(rb);
        else if (!rb._restsDriven && rb._drivenSteps >= DrivenStepsToRest && body.IsActive && RestsAlone(body)) BeginDrivenRest(rb, body);
        if (!rb._restsDriven) { SetPose(body, position, orientation); return; }
        ref var d = ref body.Data;
        // The broad phase grows a sleeping body's boxes along this velocity, as it does an awake body's, so that the
        // boxes are put back into the tree only now and then. It is never simulated and reads as zero.
        d.Velocity = (position - d.Position) * (1f / StepDt);
        d.Position = position;
        d.Orientation = orientation;
        var turn = JMatrix.CreateFromQuaternion(orientation);
        JSymmetricMatrix.Transform(body.InverseInertia, turn, out d.InverseInertiaWorld);
        body.ClearContactCache();
        var tree = _world!.DynamicTree;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox();
            // Outgrown its box in the tree: placed again at once, so that queries before the step's own update see it,
            // and marked for that update, which grows the box ahead along the velocity.
            if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) continue;
            tree.Update(shape);
            tree.DeactivateProxy(shape);
            tree.ActivateProxy(shape);
        }
    }

    private void BeginDrivenRest(Rigidbody rb, RigidBody body)
    {
        _world!.ForceSleepIsland(body.Island);
        rb._restsDriven = true;
        // Its boxes keep moving in the broad phase like those of awake bodies.
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _world.DynamicTree.ActivateProxy(shapes[i]);
    }

    /// <summary>Ends the sleep of a body that code was moving: it goes on from rest, as it was before it slept.</summary>
    internal void EndDrivenRest(Rigidbody rb)
    {
        if (!rb._restsDriven) return;
        rb._restsDriven = false;
        var body = rb._body!;
        body.Data.Velocity = JVector.Zero;
        body.Data.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
    }

    /// <summary>Bodies woken by a touch start from rest.</summary>
    private void OnIslandActivated(Island island)
    {
        foreach (var body in island.Bodies)
            if (body.Tag is Rigidbody { _restsDriven: true } rb) EndDrivenRest(rb);
    }

    /// <summary>Whether a body is awake or will be woken at the start of the next simulation step.</summary>
    private bool Awake(RigidBody body) => body.IsActive || _world!.Islands.IsActive(body.Island);

    /// <summary>A body with no one else in its island and no motion of its own to speak of.</summary>
    private static bool RestsAlone(RigidBody body) =>
        body.Island.Bodies.Count == 1
        && body.Velocity.LengthSquared() < DrivenRestSpeed * DrivenRestSpeed
        && body.AngularVelocity.LengthSquared() < DrivenRestSpin * DrivenRestSpin;

    private static void WriteBack(Rigidbody rb)
    {
        var body = rb._body!;
        if (rb.IsKinematic)
        {
            // Land exactly on the pose game code asked for.
            ref var d = ref body.Data;
            // Replaces the integrated pose, whose rounding error would otherwise return as a small
            // velocity in the next step.
            d.Position = rb._kinPos.ToJ();
            d.Orientation = rb._kinRot.ToJ();
            return;
        }
        var rot = body.Orientation.ToNumerics();
        var pos = body.Position.ToNumerics() - Vector3.Transform(rb._comOffset, rot);
        rb.Transform.SetPositionAndRotation(pos, rot);
    }

    /// <summary>Angular velocity (rad/s, world) that turns <paramref name="from"/> into <paramref name="to"/> in dt.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var q = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // q and -q are the same rotation; a positive W picks the short way, 10° back rather than
        // 350° forward.
        if (q.W < 0f) q = -q;
        var axis = new Vector3(q.X, q.Y, q.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        // Atan2 stays accurate for small angles, where an arccosine of W would not. A 90° turn in
        // 0.02 s gives 1.571 / 0.02, about 78.5 rad/s.
        float angle = 2f * MathF.Atan2(s, q.W);
        return axis / s * (angle / dt);
    }

    /// <summary>Splits the body's mass over its wheels so that their loads balance about the centre of mass.</summary>
    private static void DistributeSprungMass(Rigidbody rb)
    {
        var wheels = rb._wheels;
        int n = 0;
        foreach (var w in wheels) if (w.IsActiveAndEnabled) n++;
        if (n == 0) return;
        var bt = rb.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        // Minimum-norm weights w with sum 1 and zero moment about the centre of mass (in the body's x-z plane).
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        Span<Vector2> pos = n <= 32 ? stackalloc Vector2[n] : new Vector2[n];
        int k = 0;
        foreach (var w in wheels)
        {
            if (!w.IsActiveAndEnabled) continue;
            // Wheel position relative to the centre of mass, in the body's axes; the Y of each
            // Vector2 holds z.
            var local = Vector3.Transform(w.Transform.TransformPoint(w.Center) - bt.Position, inv) - rb._comOffset;
            pos[k++] = new Vector2(local.X, local.Z);
        }
        foreach (var p in pos) { sx += p.X; sz += p.Y; sxx += p.X * p.X; szz += p.Y * p.Y; sxz += p.X * p.Y; }
        // Solve (A Aᵀ) λ = (1, 0, 0) with A = [1; x; z].
        double a11 = n, a12 = sx, a13 = sz, a22 = sxx, a23 = sxz, a33 = szz;
        double det = a11 * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
        Span<float> weight = n <= 32 ? stackalloc float[n] : new float[n];
        // The determinant vanishes when the wheels lie on one line, as with one or two wheels;
        // they then share the mass equally.
        bool ok = Math.Abs(det) > 1e-9 * Math.Max(1.0, Math.Abs(a11 * a22 * a33));
        if (ok)
        {
            double l1 = (a22 * a33 - a23 * a23) / det;
            double l2 = -(a12 * a33 - a13 * a23) / det;
            double l3 = (a12 * a23 - a13 * a22) / det;
            float sum = 0f;
            for (int i = 0; i < n; i++)
            {
                // Wheels at x = ±1, two at z = 1 and two at z = -2, get 1/3 each in front and 1/6
                // each behind, so 1200 kg splits into 400 and 200. A centre of mass outside the
                // wheels can give negative weights; these become zero and the rest are scaled to
                // sum to 1, so the balance is then approximate.
                weight[i] = (float)Math.Max(0.0, l1 + l2 * pos[i].X + l3 * pos[i].Y);
                sum += weight[i];
            }
            ok = sum > 1e-6f;
            if (ok) for (int i = 0; i < n; i++) weight[i] /= sum;
        }
        if (!ok) for (int i = 0; i < n; i++) weight[i] = 1f / n;
        k = 0;
        foreach (var w in wheels)
        {
            // k advances only for active wheels, matching the order in which pos was filled.
            if (!w.IsActiveAndEnabled) { w.SprungMass = 0f; continue; }
            w.SprungMass = rb.Mass * weight[k++];
        }
    }
}
