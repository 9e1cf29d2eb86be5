/*
 * Carries property changes on a Rigidbody or Collider over to the live Jitter2 bodies and shapes.
 * A change made before the body or collider has joined the world is skipped here, because
 * CreateBody and Attach read the current values during Flush. Shape changes are first tried in
 * place with TryResize; if that fails, the collider is detached at once and queued, and comes back
 * with the next Flush. Changes to a dynamic body's pose also record the transform version, which
 * Step compares to detect moves made by code.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Vexa.Engine;

// Mass, material, kinematic and shape changes made by game code, carried over to the Jitter2 bodies.
public sealed partial class PhysicsWorld
{
    internal void UpdateMass(Rigidbody rb)
    {
        if (_disposed) return;
        var body = rb._body;
        if (body == null) return;
        // Inertia and mass are summed over the solid shapes, then scaled so that the total matches
        // rb.Mass: shapes weighing 2 and 6 with a Mass of 4 have their inertia halved. Triggers
        // add nothing.
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in rb._colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c._shapes)
            {
                s.CalculateMassInertia(out var I, out _, out var m);
                inertia = inertia + I;
                shapeMass += m;
            }
        }
        float mass = rb.Mass;
        if (shapeMass > 1e-9f) inertia = inertia * (mass / shapeMass);
        else inertia = JSymmetricMatrix.Identity * (mass / 6f); // a unit cube's inertia
        body.SetMassInertia(inertia, mass, false);
    }

    internal void UpdateMaterial(Rigidbody rb)
    {
        if (_disposed) return;
        var body = rb._body;
        if (body == null) return;
        float dt = StepDt;
        // Damping is given as a factor per step of StepDt, so it has to be worked out again if
        // that length changes.
        body.Damping = (DampingFactor(rb.LinearDamping, dt), DampingFactor(rb.AngularDamping, dt));
        body.Friction = rb.Friction;
        body.Restitution = rb.Restitution;
    }

    /// <summary>
    /// Equals 1 - 1 / (1 + drag * dt), which stays below 1 however large the drag: drag 2 at dt
    /// 0.02 gives 0.04 / 1.04, about 0.038.
    /// </summary>
    private static float DampingFactor(float drag, float dt) => Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (_disposed) return;
        var body = rb._body;
        if (body == null) return;
        // Must come before the new velocities are set, since ending the rest zeroes them.
        EndDrivenRest(rb);
        var t = rb.Transform;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            // Step derives a kinematic body's velocity from how far its transform has moved, so
            // none is carried over.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb._kinPos = body.Position.ToNumerics();
            rb._kinRot = body.Orientation.ToNumerics();
        }
        else
        {
            // Start from the pose game code last gave it.
            var rot = t.Rotation;
            body.MotionType = MotionType.Dynamic;
            SetPose(body, (t.Position + Vector3.Transform(rb._comOffset, rot)).ToJ(), rot.ToJ());
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
            // Without this, Step would take the pose set here for another move by code and count
            // it toward driven rest.
            rb._syncVersion = t.Version;
        }
    }

    internal void OnCenterOfMassChanged(Rigidbody rb)
    {
        if (_disposed) return;
        if (rb._body == null) return;
        var t = rb.Transform;
        rb._comOffset = rb.CenterOfMass * t.LossyScale;
        var rot = t.Rotation;
        var pos = (t.Position + Vector3.Transform(rb._comOffset, rot)).ToJ();
        // The kinematic body moves along with its centre of mass, so that Step does not read the
        // shift as motion and give it a velocity.
        if (rb.IsKinematic) { rb._body.Data.Position = pos; rb._kinPos = pos.ToNumerics(); }
        else rb._body.Position = pos;
        // Shapes sit relative to the centre of mass: place them again.
        foreach (var c in rb._colliders.ToArray())
        {
            if (c._shapes.Count == 0) continue;
            GetPlacement(c, rb, out var relPos, out var relRot);
            // Detach takes the collider out of rb._colliders, which is why the loop runs over a
            // copy.
            if (!c.TryResize(relPos, relRot, c.Transform.LossyScale)) { Detach(c, keepBody: true); QueueCollider(c); }
        }
        UpdateMass(rb);
    }

    internal void OnPoseSetByCode(Rigidbody rb)
    {
        if (_disposed) return;
        // A dynamic body follows a pose set from code at once, so that queries before the next step see it.
        var body = rb._body;
        // A kinematic body is left where it is: Step needs the distance from its old pose to work
        // out its velocity.
        if (body == null || rb.IsKinematic) return;
        EndDrivenRest(rb);
        var t = rb.Transform;
        var rot = t.Rotation;
        SetPose(body, (t.Position + Vector3.Transform(rb._comOffset, rot)).ToJ(), rot.ToJ());
        rb._syncVersion = t.Version;
    }

    internal void OnShapeChanged(Collider c)
    {
        if (_disposed) return;
        // A collider still pending gets its shapes built from the current values when it is
        // attached.
        if (!c._registered) return;
        var scale = c.Transform.LossyScale;
        bool resized;
        if (c._owner != null)
        {
            GetPlacement(c, c._owner, out var relPos, out var relRot);
            resized = c.TryResize(relPos, relRot, scale);
            // A new size changes the shapes' share of the inertia, even though rb.Mass stays the
            // same.
            if (resized) UpdateMass(c._owner);
        }
        else resized = c.TryResize(Vector3.Zero, Quaternion.Identity, scale);
        if (resized)
        {
            if (c._owner?._body is { } body) body.Position = body.Position; // refreshes the resized shapes' bounding boxes
            foreach (var sb in c._staticBodies) sb.Position = sb.Position;
            if (c._staticBodies.Count > 0) StaticsChanged();
            return;
        }
        // The body stays in the world; only this collider's shapes and contacts go, until Flush
        // attaches it again.
        Detach(c, keepBody: true);
        QueueCollider(c);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (_disposed) return;
        if (!c._registered) return;
        // Solid contacts end when a collider becomes a trigger, trigger overlaps when it stops being one.
        Detach(c, keepBody: true);
        // Attach reads the flag anew to list the collider as a trigger or not, and its UpdateMass
        // then counts or skips the shapes accordingly.
        QueueCollider(c);
    }
}
