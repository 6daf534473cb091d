using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>One body of a physics world: a <see cref="Rigidbody"/>'s, or the static body of one collider
/// without a rigid body. Holds the shapes of its colliders and keeps the body and the transform in step.
/// A static body watches its collider's transform, so only the ones that moved are synced.</summary>
internal sealed class PhysicsBody : TransformWatcher
{
    public readonly PhysicsScene Scene;
    public readonly RigidBody J;
    public readonly Rigidbody? Owner;
    public readonly Collider? StaticCollider;
    public readonly List<Collider> Colliders = new(1);
    public Vector3 CenterOfMass;
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;
    public Vector3 PreStepVelocity, PreStepAngularVelocity;
    public int Index = -1;
    /// <summary>Number of transforms above the anchor (write-back order), measured each step.</summary>
    public int Depth;
    public bool ShapesDirty;
    private bool _hasTriangles;
    /// <summary>A static body waiting in its world's list of moved statics.</summary>
    public bool MoveQueued;
    /// <summary>A static body whose shapes are refreshed by the world's step (it moved lately).</summary>
    public bool ProxiesActive;
    public int LastMovedStep;

    public PhysicsBody(PhysicsScene scene, Rigidbody? owner, Collider? staticCollider)
    {
        Scene = scene;
        Owner = owner;
        StaticCollider = staticCollider;
        J = scene.World.CreateRigidBody();
        J.Tag = this;
        J.Damping = (0f, 0f);
        J.Friction = 0.6f;
        J.Restitution = 0f;
        var t = Anchor;
        t.GetPositionAndRotation(out var p, out var r);
        SyncedPosition = p;
        SyncedRotation = r;
        J.Position = p.ToJ();
        J.Orientation = r.ToJ();
        if (owner == null)
        {
            J.MotionType = MotionType.Static;
            t.AddWatcher(this);
        }
        else
        {
            J.AffectedByGravity = owner.UseGravity;
            // Sleep only when nearly still, so one step of gravity is enough to keep a freed body awake.
            J.DeactivationThreshold = (0.1f, 0.1f);
            ApplyMotionType();
            ApplyConstraints();
            J.Velocity = owner.Project(owner.StoredVelocity, false).ToJ();
            J.AngularVelocity = owner.Project(owner.StoredAngularVelocity, true).ToJ();
        }
        ApplyMass();
    }

    public Transform Anchor => Owner != null ? Owner.Transform : StaticCollider!.Transform;

    internal override void WorldPoseChanged()
    {
        if (MoveQueued || Index < 0) return;
        MoveQueued = true;
        Scene.QueueMovedStatic(this);
    }
    public bool IsStatic => Owner == null;
    public bool IsDynamic => Owner != null && !Owner.IsKinematic;

    public void MarkShapesDirty()
    {
        if (ShapesDirty) return;
        ShapesDirty = true;
        Scene.QueueDirty(this);
    }

    public void AddCollider(Collider c)
    {
        c._body = this;
        Colliders.Add(c);
        MarkShapesDirty();
    }

    /// <summary>Wakes the bodies touching this one (it is about to lose shapes or leave the world).</summary>
    public void WakeTouching()
    {
        if (!J.IsValid) return;
        foreach (var arbiter in J.Contacts)
        {
            var other = arbiter.Body1 == J ? arbiter.Body2 : arbiter.Body1;
            if (other != null && other.MotionType == MotionType.Dynamic && other.Tag is PhysicsBody pb) Scene.Wake(pb);
        }
    }

    public void RemoveCollider(Collider c)
    {
        WakeTouching();
        Colliders.Remove(c);
        for (int i = 0; i < c._shapes.Count; i++)
        {
            Scene.ForgetShape(c._shapes[i]);
            J.RemoveShape(c._shapes[i], MassInertiaUpdateMode.Preserve);
        }
        c._shapes.Clear();
        c._body = null;
        MarkShapesDirty();
    }

    /// <summary>Position of the body's origin (the transform it writes), from the centre-of-mass position.</summary>
    public Vector3 BodyOriginPosition() =>
        J.Position.ToV() - Vector3.Transform(CenterOfMass, J.Orientation.ToQ());

    public void RebuildShapes()
    {
        ShapesDirty = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            for (int s = 0; s < c._shapes.Count; s++) Scene.ForgetShape(c._shapes[s]);
            c._shapes.Clear();
        }
        J.ClearShapes(MassInertiaUpdateMode.Preserve);
        ProxiesActive = false;

        var t = Anchor;
        t.GetPositionAndRotation(out var pos, out var rot);
        bool convexOnly = IsDynamic;
        Vector3 com = Owner?.CustomCenterOfMass ?? Vector3.Zero;
        var scratch = Scene.ShapeScratch;
        scratch.Clear();
        BuildAll(new ShapeFrame(pos, rot, com, convexOnly), scratch);

        if (Owner != null && Owner.CustomCenterOfMass == null)
        {
            // Centre of mass from the solid shapes at unit density.
            float total = 0f;
            var sum = Vector3.Zero;
            for (int i = 0; i < scratch.Count; i++)
            {
                var s = scratch[i];
                if (s is TriangleShape || ((IColliderShape)s).Owner.IsTrigger) continue;
                s.CalculateMassInertia(out _, out var c, out var m);
                total += m;
                sum += c.ToV() * m;
            }
            var auto = total > 1e-12f ? sum / total : Vector3.Zero;
            if (auto.LengthSquared() > 1e-10f)
            {
                com = auto;
                scratch.Clear();
                BuildAll(new ShapeFrame(pos, rot, com, convexOnly), scratch);
            }
        }
        CenterOfMass = com;

        _hasTriangles = false;
        for (int i = 0; i < scratch.Count; i++)
        {
            var s = scratch[i];
            var owner = ((IColliderShape)s).Owner;
            owner._shapes.Add(s);
            if (s is TriangleShape) _hasTriangles = true;
            J.AddShape(s, MassInertiaUpdateMode.Preserve);
            Scene.RememberShape(s);
        }
        scratch.Clear();

        for (int i = 0; i < Colliders.Count; i++) SnapshotPlacement(Colliders[i]);
        SyncedPosition = pos;
        SyncedRotation = rot;
        J.Position = (pos + Vector3.Transform(com, rot)).ToJ();
        J.Orientation = rot.ToJ();
        ApplyMass();
        ApplyMaterial();
    }

    private void BuildAll(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        for (int i = 0; i < Colliders.Count; i++)
        {
            try { Colliders[i].BuildShapes(frame, into); }
            catch (Exception e) { Log.Exception(e, Colliders[i]); }
        }
    }

    private void SnapshotPlacement(Collider c)
    {
        c._builtScale = Collider.ScaleOf(c.Transform);
        if (c.Transform != Anchor) RelativePose(c.Transform, out c._builtRelPosition, out c._builtRelRotation);
    }

    private void RelativePose(Transform t, out Vector3 p, out Quaternion r)
    {
        var a = Anchor;
        var inv = Quaternion.Inverse(a.Rotation);
        p = Vector3.Transform(t.Position - a.Position, inv);
        r = inv * t.Rotation;
    }

    public void ApplyMass()
    {
        if (Owner == null) return;
        if (_hasTriangles) return; // kinematic only: mass plays no part
        try { J.SetMassInertia(Owner.Mass); }
        catch (Exception e) { Log.Error("Rigidbody mass properties failed: " + e.Message, Owner); }
    }

    public void ApplyMaterial()
    {
        PhysicMaterial? m = null;
        for (int i = 0; i < Colliders.Count && m == null; i++) m = Colliders[i].SharedMaterial;
        J.Friction = m != null ? Math.Clamp(m.DynamicFriction, 0f, 10f) : 0.6f;
        J.Restitution = m != null ? Math.Clamp(m.Bounciness, 0f, 1f) : 0f;
    }

    public void ApplyMotionType()
    {
        if (Owner == null) return;
        var want = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (J.MotionType != want)
        {
            var v = J.Velocity;
            var w = J.AngularVelocity;
            J.MotionType = want;
            if (want == MotionType.Kinematic)
            {
                J.Velocity = JVector.Zero;
                J.AngularVelocity = JVector.Zero;
            }
            else
            {
                J.Velocity = v;
                J.AngularVelocity = w;
            }
        }
        MarkShapesDirty(); // moving bodies cannot carry triangle meshes
    }

    public void ApplyConstraints()
    {
        if (Owner == null) return;
        J.AllowedMotion = Owner.AllowedAxes();
    }

    /// <summary>Places the body at its transform now (after a pose set through the rigid body).</summary>
    public void TeleportFromTransform()
    {
        Anchor.GetPositionAndRotation(out var p, out var r);
        Teleport(p, r);
    }

    private void Teleport(Vector3 p, Quaternion r)
    {
        SyncedPosition = p;
        SyncedRotation = r;
        if (IsStatic)
        {
            Scene.PlaceStatic(this, p, r);
            return;
        }
        J.Position = (p + Vector3.Transform(CenterOfMass, r)).ToJ();
        J.Orientation = r.ToJ();
    }

    /// <summary>Before a step: follow a transform that was moved by hand (or by a moving parent) and
    /// rebuild shapes whose placement or scale changed.</summary>
    public void SyncFromTransform()
    {
        var a = Anchor;
        a.GetPositionAndRotation(out var p, out var r);
        if (p != SyncedPosition || r != SyncedRotation) Teleport(p, r);
        bool resized = false;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var ct = c.Transform;
            var scale = Collider.ScaleOf(ct);
            if (scale != c._builtScale)
            {
                // A static primitive follows a scale tween without new shapes (the broadphase is refreshed below).
                if (IsStatic && !ShapesDirty && c.TryRescale()) { c._builtScale = scale; resized = true; }
                else { MarkShapesDirty(); continue; }
            }
            if (ct != a)
            {
                RelativePose(ct, out var rp, out var rr);
                if (Vector3.DistanceSquared(rp, c._builtRelPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rr, c._builtRelRotation)) < 0.999999f)
                    MarkShapesDirty();
            }
        }
        if (resized && !ShapesDirty) Teleport(SyncedPosition, SyncedRotation);
    }

    /// <summary>Before a step: turn gathered forces and pending moves into velocities.</summary>
    public void PrepareStep(float dt)
    {
        var o = Owner!;
        // Drag as a per-step damping factor.
        float lin = o.Drag * dt, ang = o.AngularDrag * dt;
        J.Damping = (lin / (1f + lin), ang / (1f + ang));

        if (o._movePosition.HasValue || o._moveRotation.HasValue)
        {
            var curRot = J.Orientation.ToQ();
            var targetRot = o._moveRotation ?? curRot;
            var targetOrigin = o._movePosition ?? BodyOriginPosition();
            var targetCom = targetOrigin + Vector3.Transform(CenterOfMass, targetRot);
            if (o.IsKinematic)
            {
                J.Velocity = ((targetCom - J.Position.ToV()) / dt).ToJ();
                var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(curRot));
                if (dq.W < 0) dq = -dq;
                float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                var w = Vector3.Zero;
                if (sinHalf > 1e-7f)
                {
                    float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                    w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
                }
                J.AngularVelocity = w.ToJ();
                if (!J.IsActive) J.SetActivationState(true);
            }
            else
            {
                J.Position = targetCom.ToJ();
                J.Orientation = targetRot.ToJ();
            }
            o._movePosition = null;
            o._moveRotation = null;
        }

        if (o._hasPendingForces)
        {
            if (!o.IsKinematic)
            {
                float invMass = 1f / o.Mass;
                var dv = (o._pendingForce * dt + o._pendingLinearImpulse) * invMass + o._pendingAcceleration * dt + o._pendingLinearDeltaV;
                var angImpulse = o._pendingTorque * dt + o._pendingAngularImpulse;
                var q = J.Orientation;
                var local = JVector.ConjugatedTransform(angImpulse.ToJ(), q);
                var invI = J.InverseInertia;
                var scaled = JVector.Transform(local, invI);
                var dw = JVector.Transform(scaled, q).ToV() + o._pendingAngularAcceleration * dt + o._pendingAngularDeltaV;
                dv = o.Project(dv, false);
                dw = o.Project(dw, true);
                if (dv.LengthSquared() > 0f || dw.LengthSquared() > 0f)
                {
                    J.Velocity = (J.Velocity.ToV() + dv).ToJ();
                    J.AngularVelocity = (J.AngularVelocity.ToV() + dw).ToJ();
                    if (!J.IsActive) J.SetActivationState(true);
                }
            }
            o.ClearPending();
        }
        ClampAngular(o);
        PreStepVelocity = J.Velocity.ToV();
        PreStepAngularVelocity = J.AngularVelocity.ToV();
    }

    private void ClampAngular(Rigidbody o)
    {
        var w = J.AngularVelocity.ToV();
        float max = o.MaxAngularVelocity;
        if (w.LengthSquared() > max * max) J.AngularVelocity = (Vector3.Normalize(w) * max).ToJ();
    }

    /// <summary>After a step: write the simulated pose to the transform. Bodies are written parents first, so
    /// the pose set here stays put.</summary>
    public void WriteBack()
    {
        var o = Owner!;
        if (o.IsKinematic)
        {
            // A kinematic body only moves when asked to; the velocity was for this step only.
            if (J.Velocity.LengthSquared() > 0f) J.Velocity = JVector.Zero;
            if (J.AngularVelocity.LengthSquared() > 0f) J.AngularVelocity = JVector.Zero;
        }
        else
        {
            if (o.Constraints != RigidbodyConstraints.None)
            {
                J.Velocity = o.Project(J.Velocity.ToV(), false).ToJ();
                J.AngularVelocity = o.Project(J.AngularVelocity.ToV(), true).ToJ();
            }
            ClampAngular(o);
        }
        var rot = J.Orientation.ToQ();
        var origin = J.Position.ToV() - Vector3.Transform(CenterOfMass, rot);
        var t = Anchor;
        if (origin == SyncedPosition && rot == SyncedRotation)
        {
            // A kinematic body that was not moved follows its transform; a dynamic one that did not move may
            // still have been carried off by a parent body written just before.
            if (o.IsKinematic) return;
            t.GetPositionAndRotation(out var cp, out var cr);
            if (cp == origin && cr == rot) return;
        }
        t.SetPositionAndRotation(origin, rot);
        t.GetPositionAndRotation(out SyncedPosition, out SyncedRotation);
    }

    public Vector3 ClosestPoint(Vector3 position)
    {
        Scene.EnsureClean();
        float best = float.MaxValue;
        var result = J.Position.ToV();
        for (int i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger) continue;
            var p = c.ClosestPoint(position);
            float d = Vector3.DistanceSquared(p, position);
            if (d < best) { best = d; result = p; }
        }
        return result;
    }

    public void Destroy()
    {
        if (StaticCollider != null) StaticCollider.Transform.RemoveWatcher(this);
        WakeTouching();
        if (J.World != null && !J.World.IsDisposed && J.IsValid) J.World.Remove(J);
    }
}
