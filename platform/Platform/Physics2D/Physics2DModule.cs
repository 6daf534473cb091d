/*
 * Runs the 2D physics of a runtime on an Aether world and ties it to the scene's transforms and
 * callbacks. Each Rigidbody2D, and each collider without one above it, gets a Body2D that owns the
 * Aether body, builds its fixtures and copies poses both ways. Simulate rebuilds queued bodies,
 * reads transforms, applies moves and gravity, steps the world, writes poses back, then compares
 * the touching pairs with the last step's and dispatches enter, stay and exit events. Changes to
 * colliders only queue their body, so steps and queries call EnsureClean before they use fixtures.
 * Queries share the module's mask, trigger flag and scratch lists, so one must finish before
 * another begins.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Platform;

/// <summary>One body of the 2D world: a <see cref="Rigidbody2D"/>'s or the static body of one collider.</summary>
internal sealed class Body2D
{
    public readonly Physics2DModule Module;
    public readonly Body A;
    public readonly Rigidbody2D? Owner;
    public readonly Collider2D? StaticCollider;
    /// <summary>
    /// A static body has exactly one collider here; a rigidbody's can have none or many.
    /// </summary>
    public readonly List<Collider2D> Colliders = new(1);
    /// <summary>
    /// The pose on which transform and body last agreed. A transform that differs from it was moved
    /// from outside the simulation.
    /// </summary>
    public Vector2 SyncedPosition;
    public float SyncedAngle;
    /// <summary>
    /// Velocity just before the world step. Enter events report impact speed from it, because the
    /// solver has already altered the velocity by the time contacts are scanned.
    /// </summary>
    public Vector2 PreStepVelocity;
    /// <summary>
    /// True while the body waits in the module's dirty list, so that it is queued once however many
    /// changes come in.
    /// </summary>
    public bool Dirty;
    /// <summary>
    /// Position in the module's body list, or -1 when not in it; EnsureClean uses this to skip
    /// removed bodies.
    /// </summary>
    public int Index = -1;

    /// <summary>
    /// Creates the body at the anchor's pose without fixtures, which arrive with the first Rebuild.
    /// A rigidbody resumes the velocities it stored when it last left the world, less the frozen
    /// parts; its angular velocity is stored in degrees and Aether wants radians.
    /// </summary>
    public Body2D(Physics2DModule module, Rigidbody2D? owner, Collider2D? staticCollider)
    {
        Module = module;
        Owner = owner;
        StaticCollider = staticCollider;
        ReadTransform(out var p, out var a);
        A = module.World.CreateBody(p.ToA(), a, owner?.AetherType ?? BodyType.Static);
        A.Tag = this;
        SyncedPosition = p;
        SyncedAngle = a;
        if (owner != null)
        {
            ApplySettings();
            A.LinearVelocity = owner.Project(owner.StoredVelocity).ToA();
            A.AngularVelocity = owner.FreezeRotation ? 0f : owner.StoredAngularVelocity * Rotations.Deg2Rad;
        }
    }

    /// <summary>
    /// The transform the body follows. Without an owner there must be a static collider.
    /// </summary>
    public Transform Anchor => Owner != null ? Owner.Transform : StaticCollider!.Transform;
    public bool IsStatic => Owner == null;

    private void ReadTransform(out Vector2 p, out float angle)
    {
        Anchor.GetPositionAndRotation(out var pos, out var rot);
        p = new Vector2(pos.X, pos.Y);
        angle = Convert2D.ZAngle(rot);
    }

    public void MarkDirty()
    {
        if (Dirty) return;
        Dirty = true;
        Module.QueueDirty(this);
    }

    public void ApplySettings()
    {
        if (Owner == null) return;
        var o = Owner;
        if (A.BodyType != o.AetherType) A.BodyType = o.AetherType;
        A.LinearDamping = o.Drag;
        A.AngularDamping = o.AngularDrag;
        A.FixedRotation = o.FreezeRotation;
        // With any gravity scale but 1 the world's gravity is switched off for this body, and
        // PrepareStep applies the scaled force instead.
        A.IgnoreGravity = o.GravityScale != 1f;
        ApplyMass();
    }

    /// <summary>
    /// Brings the fixtures' total to the owner's mass by scaling densities, so that each keeps its
    /// share by area. If they add up to 1.5 and the owner's mass is 3, k is 2 and each density
    /// doubles. The second reset makes the body take up the new densities. It needs a dynamic body
    /// with at least one fixture.
    /// </summary>
    public void ApplyMass()
    {
        if (Owner == null || A.BodyType != BodyType.Dynamic || A.FixtureList.Count == 0) return;
        A.ResetMassData();
        float m = A.Mass;
        if (m <= 1e-9f) return;
        float k = Owner.Mass / m;
        foreach (var f in A.FixtureList) f.Shape.Density *= k;
        A.ResetMassData();
    }

    /// <summary>
    /// Replaces the fixtures of the body's colliders. The body is placed at the transform first and
    /// the shape frame uses the same pose, so the new shapes land where the colliders are in the
    /// scene.
    /// </summary>
    public void Rebuild()
    {
        Dirty = false;
        foreach (var c in Colliders)
        {
            foreach (var f in c._fixtures) { Module.Forget(f); A.Remove(f); }
            c._fixtures.Clear();
        }
        ReadTransform(out var p, out var angle);
        A.SetTransform(p.ToA(), angle);
        SyncedPosition = p;
        SyncedAngle = angle;
        var frame = new ShapeFrame2D(p, angle);
        var shapes = Module.ShapeScratch;
        foreach (var c in Colliders)
        {
            shapes.Clear();
            // A collider that throws is logged and the others are still built; shapes it had added
            // before the exception become fixtures.
            try { c.BuildShapes(frame, shapes); }
            catch (Exception e) { Log.Exception(e, c); }
            foreach (var s in shapes)
            {
                var f = A.CreateFixture(s);
                f.IsSensor = c.IsTrigger;
                f.Tag = c;
                c._fixtures.Add(f);
                Module.Remember(f);
            }
            // Records what the shapes were built from, for SyncFromTransform to compare. A
            // collider on the anchor itself cannot move relative to the body, so it needs no pose.
            c._builtScale = Collider2D.Scale(c.Transform);
            if (c.Transform != Anchor) RelativePose(c.Transform, out c._builtRelPosition, out c._builtRelRotation);
        }
        shapes.Clear();
        // Must come last: new shapes start at density 1 and need scaling to the owner's mass.
        ApplyMass();
    }

    /// <summary>
    /// Position and rotation as seen from the anchor, with its rotation undone but not its scale.
    /// Moving the whole body leaves them unchanged; rescaling the anchor shifts a child's position
    /// and is noticed.
    /// </summary>
    private void RelativePose(Transform t, out Vector3 p, out Quaternion r)
    {
        var a = Anchor;
        var inv = Quaternion.Inverse(a.Rotation);
        p = Vector3.Transform(t.Position - a.Position, inv);
        r = inv * t.Rotation;
    }

    /// <summary>
    /// Places the body at once, without comparing poses. Recording the pose keeps the next
    /// SyncFromTransform from placing it a second time.
    /// </summary>
    public void TeleportFromTransform()
    {
        ReadTransform(out var p, out var a);
        PlaceAt(p.ToA(), a);
        SyncedPosition = p;
        SyncedAngle = a;
    }

    // A body moved from code is awake, so the step finds its contacts at the new place (a sleeping body's are not
    // updated).
    private void PlaceAt(AVec position, float angle)
    {
        A.SetTransform(position, angle);
        if (A.BodyType != BodyType.Static) A.Awake = true;
    }

    /// <summary>
    /// Takes over outside changes before a step. A moved anchor places the body; a collider that
    /// was rescaled or moved within the body needs new fixtures and only queues it, so EnsureClean
    /// must run afterwards.
    /// </summary>
    public void SyncFromTransform()
    {
        ReadTransform(out var p, out var a);
        // An exact comparison works because WriteBack stores the pose as read back from the
        // transform.
        if (p != SyncedPosition || a != SyncedAngle)
        {
            PlaceAt(p.ToA(), a);
            SyncedPosition = p;
            SyncedAngle = a;
        }
        foreach (var c in Colliders)
        {
            if (Collider2D.Scale(c.Transform) != c._builtScale) { MarkDirty(); continue; }
            if (c.Transform == Anchor) continue;
            RelativePose(c.Transform, out var rp, out var rr);
            // Tolerates rounding: about 1e-5 units of distance, and about 0.16 degrees of
            // rotation. The absolute value is needed because q and -q are the same rotation.
            if (Vector3.DistanceSquared(rp, c._builtRelPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rr, c._builtRelRotation)) < 0.999999f) MarkDirty();
        }
    }

    /// <summary>
    /// Call it just before the world step, and only for a body with an owner. It uses up the
    /// pending move, adds scaled gravity and then records the velocity.
    /// </summary>
    public void PrepareStep(float dt, Vector2 gravity)
    {
        var o = Owner!;
        if (o._movePosition.HasValue || o._moveRotation.HasValue)
        {
            // A move that sets only the position or only the rotation keeps the body's present
            // value for the other.
            var target = o._movePosition ?? A.Position.ToN();
            float angle = o._moveRotation.HasValue ? o._moveRotation.Value * Rotations.Deg2Rad : A.Rotation;
            // The solver caps a step's travel (Settings.MaxTranslation, MaxRotation); a kinematic move past the cap
            // would stop short, so it is a placement instead (it pushes nothing on the way, like a teleport).
            var delta = target - A.Position.ToN();
            bool reachable = delta.Length() <= nkast.Aether.Physics2D.Settings.MaxTranslation * 0.99f &&
                             MathF.Abs(angle - A.Rotation) <= nkast.Aether.Physics2D.Settings.MaxRotation * 0.99f;
            if (A.BodyType == BodyType.Kinematic && reachable)
            {
                // The velocity that covers the distance in exactly this step: 0.1 units in 0.02
                // seconds gives 5. Bodies in the way are pushed, which a placement would not do.
                A.LinearVelocity = (delta / dt).ToA();
                A.AngularVelocity = (angle - A.Rotation) / dt;
                A.Awake = true;
            }
            else PlaceAt(target.ToA(), angle);
            o._movePosition = null;
            o._moveRotation = null;
        }
        // The force includes the mass, so the acceleration is gravity times the scale: scale 0.5
        // turns -9.81 into -4.905. Sleeping bodies are left out because applying a force would
        // wake them, and they could never stay at rest.
        if (A.BodyType == BodyType.Dynamic && o.GravityScale != 1f && A.Awake)
        {
            var f = (gravity * (o.GravityScale * A.Mass)).ToA();
            A.ApplyForce(ref f);
        }
        PreStepVelocity = A.LinearVelocity.ToN();
    }

    /// <summary>
    /// Carries the result of the step to the transform. It needs a body with an owner, and returns
    /// early for one that did not move, leaving its transform untouched.
    /// </summary>
    public void WriteBack()
    {
        var o = Owner!;
        if (A.BodyType == BodyType.Kinematic)
        {
            // Stops the body after its move; otherwise the velocity set in PrepareStep would carry
            // it further in the next step.
            A.LinearVelocity = AVec.Zero;
            A.AngularVelocity = 0f;
        }
        else if (o.Constraints != RigidbodyConstraints2D.None)
        {
            // Contacts can push a body along a frozen axis during the step, so that part of the
            // velocity is removed here.
            A.LinearVelocity = o.Project(A.LinearVelocity.ToN()).ToA();
        }
        var p = A.Position.ToN();
        float angle = A.Rotation;
        if (p == SyncedPosition && angle == SyncedAngle) return;
        var t = Anchor;
        // The 2D world knows no depth, so the transform keeps its own z.
        var z = t.Position.Z;
        t.SetPositionAndRotation(new Vector3(p.X, p.Y, z), Convert2D.FromZAngle(angle));
        SyncedPosition = p;
        SyncedAngle = angle;
        // The transform may return slightly different numbers than it was given. Storing what it
        // returns keeps SyncFromTransform from taking that rounding for a move by hand.
        ReadTransform(out SyncedPosition, out SyncedAngle);
    }

    /// <summary>Wakes the bodies touching this one (it is about to lose fixtures or leave the world).</summary>
    public void WakeTouching()
    {
        // A sleeping body is not simulated, so one resting on this body would hang in the air once
        // the support is gone.
        for (var e = A.ContactList; e != null; e = e.Next)
            if (e.Other != null) e.Other.Awake = true;
    }

    /// <summary>
    /// Neighbours are woken first because the contact list that leads to them goes with the body.
    /// </summary>
    public void Destroy()
    {
        WakeTouching();
        if (A.World != null) Module.World.Remove(A);
    }
}

/// <summary>The 2D physics of one runtime: one world in the x/y plane, its settings, contacts and queries.</summary>
public sealed class Physics2DModule : IFixedStepModule, IShutdownModule
{
    /// <summary>
    /// Created on first use, which is the first body. While it is null, queries return empty and
    /// the fixed step does nothing.
    /// </summary>
    private AWorld? _world;
    /// <summary>
    /// In no fixed order, since RemoveBody moves the last entry into the gap.
    /// </summary>
    private readonly List<Body2D> _bodies = new(32);
    private readonly List<Body2D> _dirty = new(8);
    private readonly HashSet<nkast.Aether.Physics2D.Dynamics.Fixture> _fixtures = new();
    /// <summary>
    /// Row i holds a bit for each layer that layer i collides with. The matrix is kept symmetric,
    /// so checking one row is enough.
    /// </summary>
    private readonly uint[] _layerCollides = new uint[32];
    private readonly HashSet<PairKey> _ignored = new();
    private Vector2 _gravity = new(0f, -9.81f);
    internal readonly List<Shape> ShapeScratch = new(4);
    internal readonly List<Collider2D> QueryScratch = new(8);

    /// <summary>
    /// Collider pairs touching as of the last scan. Two colliders share one entry however many of
    /// their fixtures touch.
    /// </summary>
    private readonly Dictionary<PairKey, Pair2D> _pairs = new(32);
    private readonly List<PairKey> _ended = new(8);
    private readonly List<Event2D> _events = new(32);
    /// <summary>
    /// Contact points of the queued events in one list; each event refers to its own run by start
    /// and count.
    /// </summary>
    private readonly List<ContactPoint2D> _eventContacts = new(32);
    /// <summary>
    /// Reused for each collision callback, so a handler that wants to keep the data must copy it.
    /// </summary>
    private readonly Collision2D _collision = new();
    private int _stepIndex;
    private bool _dispatching;

    // Query state.
    private readonly QueryReportFixtureDelegate _queryCollect;
    private readonly RayCastReportFixtureDelegate _rayNearest;
    private readonly RayCastReportFixtureDelegate _rayAll;
    private readonly List<nkast.Aether.Physics2D.Dynamics.Fixture> _queryFixtures = new(16);
    private readonly List<RaycastHit2D> _rayHits = new(8);
    private int _queryMask;
    private bool _queryTriggers;
    private RaycastHit2D _nearest;
    private Vector2 _rayOrigin;
    private float _rayLength;

    public Physics2DModule()
    {
        // All bits set: every layer collides with every other until told otherwise.
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
        // The query delegates are made once so that queries do not allocate them. Returning true
        // asks Aether for further candidates.
        _queryCollect = f => { _queryFixtures.Add(f); return true; };
        _rayNearest = RayNearest;
        _rayAll = RayAll;
    }

    int IRuntimeModule.Order => 10;

    void IRuntimeModule.Attach(Runtime runtime) { }

    /// <summary>
    /// Uses the component's own runtime, then the current one. Null when there is none or it is
    /// disposed, so components shutting down late do nothing.
    /// </summary>
    internal static Physics2DModule? Of(Component c)
    {
        var rt = c.SceneObject.Runtime ?? Runtime.Current;
        return rt == null || rt.IsDisposed ? null : rt.GetModule<Physics2DModule>();
    }

    internal AWorld World
    {
        get
        {
            if (_world == null)
            {
                _world = new AWorld(_gravity.ToA());
                _world.ContactManager.ContactFilter = ContactFilter;
            }
            return _world;
        }
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _gravity = value;
            // Before the world exists only the field is set, and the world is created with it.
            if (_world != null) _world.Gravity = value.ToA();
        }
    }

    public bool AutoSimulation { get; set; } = true;
    public bool QueriesHitTriggers { get; set; } = true;

    void IFixedStepModule.FixedStep(float dt)
    {
        if (AutoSimulation && _world != null) Simulate(dt);
    }

    /// <summary>
    /// Cuts the links from components to bodies before the world is cleared. An OnDisable that
    /// comes later finds nothing registered and returns, and no exit events are queued.
    /// </summary>
    void IShutdownModule.Shutdown()
    {
        foreach (var b in _bodies)
        {
            foreach (var c in b.Colliders) { c._body = null; c._fixtures.Clear(); c._registered = false; }
            if (b.Owner != null) b.Owner._body = null;
        }
        _bodies.Clear();
        _world?.Clear();
    }

    // ---- registration ----

    internal void Register(Collider2D c)
    {
        if (c._registered) return;
        c._registered = true;
        // The nearest active rigidbody on the object or above it takes the collider; without one
        // it gets a static body of its own. Fixtures follow at the next EnsureClean.
        var body = FindBodyFor(c, null);
        if (body == null)
        {
            body = new Body2D(this, null, c);
            AddBody(body);
        }
        body.Colliders.Add(c);
        c._body = body;
        body.MarkDirty();
    }

    internal void Unregister(Collider2D c)
    {
        if (!c._registered) return;
        c._registered = false;
        // Must precede Detach: the exit events take each side's rigidbody from the collider's
        // body, which Detach clears. They are sent by the next dispatch.
        EndPairsOf(c);
        var body = c._body;
        if (body == null) return;
        Detach(c);
        if (body.IsStatic) RemoveBody(body);
    }

    /// <summary>
    /// Takes a collider off its body. Neighbours are woken while the contacts still exist, and the
    /// body is queued so that its mass is worked out again from the colliders left.
    /// </summary>
    private void Detach(Collider2D c)
    {
        var body = c._body!;
        body.WakeTouching();
        foreach (var f in c._fixtures) { Forget(f); body.A.Remove(f); }
        c._fixtures.Clear();
        body.Colliders.Remove(c);
        c._body = null;
        body.MarkDirty();
    }

    internal void Register(Rigidbody2D rb)
    {
        if (rb._body != null) return;
        var body = new Body2D(this, rb, null);
        // Set before the search below, because FindBodyFor only finds rigidbodies that have a
        // body.
        rb._body = body;
        AddBody(body);
        var list = new List<Collider2D>();
        rb.SceneObject.GetComponentsInChildren(list);
        foreach (var c in list)
        {
            // Takes over colliders for which this is now the nearest body, whether from a static
            // body or from a rigidbody further up. Disabled colliders are skipped and find the
            // body when they register, and those under a nearer rigidbody stay there.
            if (!c._registered || c._body == body || FindBodyFor(c, null) != body) continue;
            var from = c._body;
            if (from != null)
            {
                Detach(c);
                if (from.IsStatic) RemoveBody(from);
            }
            body.Colliders.Add(c);
            c._body = body;
        }
        body.MarkDirty();
    }

    internal void Unregister(Rigidbody2D rb)
    {
        var body = rb._body;
        if (body == null) return;
        // Kept so that enabling the rigidbody again continues the motion; the angular part is
        // stored in degrees.
        rb.StoreVelocities(body.A.LinearVelocity.ToN(), body.A.AngularVelocity * Rotations.Rad2Deg);
        rb._body = null;
        // Iterates over a copy because Detach removes from the list. Each collider stays in the
        // simulation, moving to the next rigidbody above or to a new static body.
        foreach (var c in body.Colliders.ToArray())
        {
            Detach(c);
            var next = FindBodyFor(c, body);
            if (next == null)
            {
                next = new Body2D(this, null, c);
                AddBody(next);
            }
            next.Colliders.Add(c);
            c._body = next;
            next.MarkDirty();
        }
        RemoveBody(body);
    }

    /// <summary>
    /// Walks up from the collider's own object, so the nearest rigidbody wins. Those without a
    /// body, such as disabled ones, and the excepted one are passed over.
    /// </summary>
    private static Body2D? FindBodyFor(Collider2D c, Body2D? except)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb._body != null && rb._body != except) return rb._body;
        }
        return null;
    }

    private void AddBody(Body2D b)
    {
        b.Index = _bodies.Count;
        _bodies.Add(b);
    }

    /// <summary>
    /// Fills the gap with the last body instead of shifting the list: removing B from A, B, C, D
    /// leaves A, D, C with D's Index set to 1. The check at the top makes a second removal do
    /// nothing.
    /// </summary>
    private void RemoveBody(Body2D b)
    {
        int i = b.Index;
        if (i < 0 || i >= _bodies.Count || _bodies[i] != b) return;
        int last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Index = i;
        _bodies.RemoveAt(last);
        b.Index = -1;
        b.Destroy();
    }

    internal void OnTriggerChanged(Collider2D c)
    {
        // The exit uses the kind stored with the pair, not the collider's new flag.
        if (c._registered) EndPairsOf(c);
    }

    internal void QueueDirty(Body2D b) => _dirty.Add(b);
    internal void Remember(nkast.Aether.Physics2D.Dynamics.Fixture f) => _fixtures.Add(f);
    internal void Forget(nkast.Aether.Physics2D.Dynamics.Fixture f) => _fixtures.Remove(f);

    /// <summary>
    /// Rebuilds the queued bodies. The loop reads the count on each pass, so bodies queued
    /// meanwhile are handled too; those removed since they were queued have Index -1 and are
    /// skipped.
    /// </summary>
    internal void EnsureClean()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var b = _dirty[i];
            if (b.Dirty && b.Index >= 0) b.Rebuild();
            b.Dirty = false;
        }
        _dirty.Clear();
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= 32 || layer2 is < 0 or >= 32) { Log.Error("IgnoreLayerCollision: layer numbers must be 0-31"); return; }
        // Both rows change together to keep the matrix symmetric: layers 3 and 5 use bit 5 of row
        // 3 and bit 3 of row 5.
        if (ignore) { _layerCollides[layer1] &= ~(1u << layer2); _layerCollides[layer2] &= ~(1u << layer1); }
        else { _layerCollides[layer1] |= 1u << layer2; _layerCollides[layer2] |= 1u << layer1; }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and < 32 && layer2 is >= 0 and < 32 && (_layerCollides[layer1] & (1u << layer2)) == 0;

    /// <summary>
    /// The pair stays ignored, even while its colliders are disabled, until this is called with
    /// ignore set to false.
    /// </summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        var k = new PairKey(a, b);
        if (ignore) _ignored.Add(k); else _ignored.Remove(k);
    }

    private bool ShouldCollide(Collider2D a, Collider2D b)
    {
        if ((_layerCollides[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) == 0) return false;
        return _ignored.Count == 0 || !_ignored.Contains(new PairKey(a, b));
    }

    /// <summary>
    /// Asked by Aether whether two fixtures may make contact. Fixtures of the same collider never
    /// do, which matters for shapes built from several overlapping or adjoining pieces.
    /// </summary>
    private bool ContactFilter(nkast.Aether.Physics2D.Dynamics.Fixture fa, nkast.Aether.Physics2D.Dynamics.Fixture fb) =>
        fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || (a != b && ShouldCollide(a, b));

    // ---- stepping ----

    public bool Simulate(float step)
    {
        // Written as a negation so that NaN is refused along with zero and negative steps.
        if (!(step > 0f) || !float.IsFinite(step)) return false;
        var world = World;
        // The first pass builds what was queued since the last step, so that the sync compares
        // with current data; the second rebuilds the bodies the sync found changed.
        EnsureClean();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SyncFromTransform();
        EnsureClean();
        for (int i = 0; i < _bodies.Count; i++) if (!_bodies[i].IsStatic) _bodies[i].PrepareStep(step, _gravity);
        world.Step(step);
        for (int i = 0; i < _bodies.Count; i++) if (!_bodies[i].IsStatic) _bodies[i].WriteBack();
        // Advanced before the scan, which stamps the pairs it sees with this number so that
        // EndUnseen can pick out the rest.
        _stepIndex++;
        ScanContacts(world);
        EndUnseen();
        // Callbacks run after the step and after all poses are written, so handlers see the final
        // transforms and may add, move or remove bodies.
        Dispatch();
        return true;
    }

    private void ScanContacts(AWorld world)
    {
        var head = world.ContactList;
        // Aether's contact list is a ring with a head that is no contact, so the walk starts
        // behind it and ends on reaching it again.
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb || ca == cb) continue;
            // Asked again here because layers or ignored pairs may have changed since the contact
            // was made; a pair skipped here is then ended as unseen.
            if (!ShouldCollide(ca, cb)) continue;
            bool trigger = ca.IsTrigger || cb.IsTrigger;
            var key = new PairKey(ca, cb);
            // A reference into the dictionary, valid only while no entry is added or removed, so
            // nothing in the rest of this pass may change _pairs.
            ref var st = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
            if (!existed)
            {
                // The sides follow the ids in the key, not the fixture order, so A and B stay the
                // same from enter to exit.
                st.A = key.IdA == ca.InstanceId ? ca : cb;
                st.B = key.IdA == ca.InstanceId ? cb : ca;
                st.Trigger = trigger;
                st.LastSeen = -1;
            }
            // Further contacts between other fixtures of the same two colliders are skipped, so a
            // pair gives at most one event per step, with the points of its first contact.
            if (st.LastSeen == _stepIndex) continue;
            st.LastSeen = _stepIndex;
            bool awake = c.FixtureA.Body.Awake || c.FixtureB.Body.Awake;
            // Resting pairs send no stay events. The step was stamped just above, so they do not
            // count as separated either.
            if (existed && !awake) continue;
            var ev = new Event2D(existed ? (trigger ? Kind2D.TriggerStay : Kind2D.CollisionStay) : (trigger ? Kind2D.TriggerEnter : Kind2D.CollisionEnter),
                st.A, st.B, st.A.AttachedRigidbody, st.B.AttachedRigidbody) { ContactStart = _eventContacts.Count };
            if (!trigger)
            {
                bool aIsFixtureA = st.A == ca;
                c.GetWorldManifold(out var normal, out var points);
                // The manifold normal points from fixture A toward fixture B; A's normal points toward A.
                var nA = aIsFixtureA ? -normal.ToN() : normal.ToN();
                // A 2D manifold has at most two points.
                for (int i = 0; i < c.Manifold.PointCount && i < 2; i++)
                {
                    _eventContacts.Add(new ContactPoint2D
                    {
                        Point = points[i].ToN(),
                        Normal = nA,
                        NormalImpulse = c.Manifold.Points[i].NormalImpulse,
                        Collider = st.B,
                        OtherCollider = st.A,
                    });
                    ev.ContactCount++;
                }
                var ba = st.A._body; var bb = st.B._body;
                if (ba != null && bb != null)
                {
                    // B's velocity as seen from A. On enter it uses the speeds from before the
                    // step: if A falls at (0, -5) onto a static B, the result is (0, 5), although
                    // the solver may have stopped A by now.
                    var va = ev.Kind == Kind2D.CollisionEnter && !ba.IsStatic ? ba.PreStepVelocity : ba.A.LinearVelocity.ToN();
                    var vb = ev.Kind == Kind2D.CollisionEnter && !bb.IsStatic ? bb.PreStepVelocity : bb.A.LinearVelocity.ToN();
                    ev.RelativeVelocity = vb - va;
                }
            }
            _events.Add(ev);
        }
    }

    private void EndUnseen()
    {
        // Keys are collected first and removed in FlushEnded, so the dictionary is not changed
        // while it is being read.
        foreach (var kv in _pairs) if (kv.Value.LastSeen != _stepIndex) _ended.Add(kv.Key);
        FlushEnded();
    }

    /// <summary>
    /// Ends the pairs of a collider that is leaving or changing its trigger flag, without waiting
    /// for a scan.
    /// </summary>
    private void EndPairsOf(Collider2D c)
    {
        if (_pairs.Count == 0) return;
        int id = c.InstanceId;
        foreach (var kv in _pairs) if (kv.Key.IdA == id || kv.Key.IdB == id) _ended.Add(kv.Key);
        FlushEnded();
    }

    /// <summary>
    /// Turns the collected keys into exit events, which carry no contact points, and leaves the
    /// list empty for the next use. The events wait for the next Dispatch.
    /// </summary>
    private void FlushEnded()
    {
        foreach (var key in _ended)
        {
            var st = _pairs[key];
            _pairs.Remove(key);
            _events.Add(new Event2D(st.Trigger ? Kind2D.TriggerExit : Kind2D.CollisionExit, st.A, st.B, st.A.AttachedRigidbody, st.B.AttachedRigidbody));
        }
        _ended.Clear();
    }

    private void Dispatch()
    {
        // A handler may call Simulate. The inner call leaves its events in the list, and the loop
        // already running goes on to send them.
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // The count is read on each pass because handlers can add events, for example by
            // disabling a collider that is touching something.
            for (int i = 0; i < _events.Count; i++)
            {
                var ev = _events[i];
                var kind = ev.Kind switch
                {
                    Kind2D.TriggerEnter => ContactCallbacks.TriggerEnter2D,
                    Kind2D.TriggerStay => ContactCallbacks.TriggerStay2D,
                    Kind2D.TriggerExit => ContactCallbacks.TriggerExit2D,
                    Kind2D.CollisionEnter => ContactCallbacks.CollisionEnter2D,
                    Kind2D.CollisionStay => ContactCallbacks.CollisionStay2D,
                    _ => ContactCallbacks.CollisionExit2D,
                };
                bool trigger = ev.Kind is Kind2D.TriggerEnter or Kind2D.TriggerStay or Kind2D.TriggerExit;
                if (trigger)
                {
                    ToSide(ev.A, ev.RigidbodyA, kind, null, ev.B);
                    ToSide(ev.B, ev.RigidbodyB, kind, null, ev.A);
                }
                else
                {
                    Fill(ev, true);
                    ToSide(ev.A, ev.RigidbodyA, kind, _collision, null);
                    Fill(ev, false);
                    ToSide(ev.B, ev.RigidbodyB, kind, _collision, null);
                }
            }
        }
        finally
        {
            // Runs even if a handler throws, so old events are not sent again and later dispatches
            // are not blocked.
            _events.Clear();
            _eventContacts.Clear();
            _dispatching = false;
        }
    }

    /// <summary>
    /// Fills the shared collision as one side sees it: Collider is the other party and
    /// OtherCollider the receiver's own. Normals and relative velocity are stored for A, so B gets
    /// them negated.
    /// </summary>
    private void Fill(in Event2D ev, bool forA)
    {
        var col = _collision;
        col._contacts.Clear();
        col.Collider = forA ? ev.B : ev.A;
        col.OtherCollider = forA ? ev.A : ev.B;
        col.Rigidbody = forA ? ev.RigidbodyB : ev.RigidbodyA;
        col.OtherRigidbody = forA ? ev.RigidbodyA : ev.RigidbodyB;
        col.RelativeVelocity = forA ? ev.RelativeVelocity : -ev.RelativeVelocity;
        for (int i = 0; i < ev.ContactCount; i++)
        {
            var p = _eventContacts[ev.ContactStart + i];
            if (!forA)
            {
                p.Normal = -p.Normal;
                (p.Collider, p.OtherCollider) = (p.OtherCollider, p.Collider);
            }
            col._contacts.Add(p);
        }
    }

    private static void ToSide(Collider2D self, Rigidbody2D? body, ContactCallbacks kind, Collision2D? col, Collider2D? other)
    {
        var o = self.SceneObject;
        ContactCallbackPlan.Dispatch(o, kind, null, null, col, other);
        // The rigidbody's object hears about contacts of colliders below it; the check keeps an
        // object that has both from being told twice.
        if (body != null && body.SceneObject != o) ContactCallbackPlan.Dispatch(body.SceneObject, kind, null, null, col, other);
    }

    // ---- queries ----

    private void BeginQuery(int mask, bool? hitTriggers = null)
    {
        // Brings queued shapes up to date. Transforms moved by hand are not read here; the next
        // step does that.
        EnsureClean();
        _queryMask = mask;
        _queryTriggers = hitTriggers ?? QueriesHitTriggers;
    }

    /// <summary>
    /// The filter common to the queries: a registered collider, on a layer in the mask, and not a
    /// trigger unless triggers are wanted.
    /// </summary>
    private bool Accepts(nkast.Aether.Physics2D.Dynamics.Fixture f, out Collider2D c)
    {
        c = null!;
        if (f.Tag is not Collider2D col || !col._registered) return false;
        if ((_queryMask & (1 << col.SceneObject.Layer)) == 0) return false;
        if (col.IsTrigger && !_queryTriggers) return false;
        c = col;
        return true;
    }

    /// <summary>
    /// Returning -1 tells Aether to pass over the fixture. Returning the fraction shortens the ray
    /// to this hit, so later reports can only be nearer and the last one accepted is the answer.
    /// </summary>
    private float RayNearest(nkast.Aether.Physics2D.Dynamics.Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, out var c)) return -1f;
        _nearest = new RaycastHit2D { Point = point.ToN(), Normal = normal.ToN(), Fraction = fraction, Distance = fraction * _rayLength, Collider = c };
        return fraction;
    }

    private float RayAll(nkast.Aether.Physics2D.Dynamics.Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, out var c)) return -1f;
        var hit = new RaycastHit2D { Point = point.ToN(), Normal = normal.ToN(), Fraction = fraction, Distance = fraction * _rayLength, Collider = c };
        // Keeps one hit per collider, the nearest, though several of its fixtures may be crossed.
        // Returning 1 leaves the ray at full length.
        for (int i = 0; i < _rayHits.Count; i++)
            if (_rayHits[i].Collider == c)
            {
                if (fraction < _rayHits[i].Fraction) _rayHits[i] = hit;
                return 1f;
            }
        _rayHits.Add(hit);
        return 1f;
    }

    private bool PrepareRay(Vector2 origin, Vector2 direction, float distance, out AVec p1, out AVec p2)
    {
        p1 = p2 = default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || direction.LengthSquared() < 1e-12f || !(distance > 0f)) return false;
        // Aether needs a finite end point, so an unlimited ray is cut at 1e6. With the direction
        // normalized, fraction times this length is the distance: 0.25 of 8 is 2.
        _rayLength = float.IsPositiveInfinity(distance) ? 1e6f : distance;
        _rayOrigin = origin;
        p1 = origin.ToA();
        p2 = (origin + Vector2.Normalize(direction) * _rayLength).ToA();
        return true;
    }

    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (_world == null || !PrepareRay(origin, direction, distance, out var p1, out var p2)) return default;
        BeginQuery(layerMask);
        // Cleared before the cast so that a miss returns the default hit, and again afterwards so
        // that the field does not hold on to a collider.
        _nearest = default;
        _world.RayCast(_rayNearest, p1, p2);
        var hit = _nearest;
        _nearest = default;
        return hit;
    }

    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance, int layerMask)
    {
        results.Clear();
        if (_world == null || !PrepareRay(origin, direction, distance, out var p1, out var p2)) return 0;
        BeginQuery(layerMask);
        _rayHits.Clear();
        _world.RayCast(_rayAll, p1, p2);
        results.AddRange(_rayHits);
        _rayHits.Clear();
        // Aether reports hits in the order its tree is walked, so nearest first takes a sort.
        results.Sort(static (a, b) => a.Fraction.CompareTo(b.Fraction));
        return results.Count;
    }

    /// <summary>Colliders containing <paramref name="point"/>, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask)
    {
        results.Clear();
        if (_world == null) return 0;
        BeginQuery(layerMask);
        var p = point.ToA();
        // The tree is searched with boxes, so a tiny one around the point finds candidates and
        // TestPoint then decides exactly.
        Candidates(new AABB(p - new AVec(1e-4f), p + new AVec(1e-4f)));
        foreach (var f in _queryFixtures)
            if (Accepts(f, out var c) && !results.Contains(c) && f.TestPoint(ref p)) results.Add(c);
        _queryFixtures.Clear();
        return results.Count;
    }

    public int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask)
    {
        results.Clear();
        // The negated test refuses NaN as well as negative radii; radius 0 is allowed and works
        // almost as a point.
        if (_world == null || !(radius >= 0f)) return 0;
        var probe = new CircleShape(MathF.Max(radius, 1e-5f), 1f);
        return OverlapShape(probe, new ATransform(point.ToA(), 0f), results, layerMask);
    }

    public int OverlapBox(Vector2 point, Vector2 size, float angleDegrees, List<Collider2D> results, int layerMask)
    {
        results.Clear();
        if (_world == null) return 0;
        // Half extents: a negative size counts as positive, and the minimum keeps a zero size from
        // making a flat box.
        var h = Vector2.Max(Vector2.Abs(size) * 0.5f, new Vector2(1e-5f));
        var v = new nkast.Aether.Physics2D.Common.Vertices(4) { new AVec(-h.X, -h.Y), new AVec(h.X, -h.Y), new AVec(h.X, h.Y), new AVec(-h.X, h.Y) };
        var probe = new PolygonShape(v, 1f);
        return OverlapShape(probe, new ATransform(point.ToA(), angleDegrees * Rotations.Deg2Rad), results, layerMask);
    }

    /// <summary>
    /// Finds candidates by the probe's bounding box, then tests the actual shapes. One overlapping
    /// child is enough, and the results hold a collider once.
    /// </summary>
    private int OverlapShape(Shape probe, ATransform xf, List<Collider2D> results, int layerMask)
    {
        BeginQuery(layerMask);
        probe.ComputeAABB(out var box, ref xf, 0);
        Candidates(box);
        foreach (var f in _queryFixtures)
        {
            if (!Accepts(f, out var c) || results.Contains(c)) continue;
            f.Body.GetTransform(out var bxf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
                if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(probe, 0, f.Shape, child, ref xf, ref bxf)) { results.Add(c); break; }
        }
        _queryFixtures.Clear();
        return results.Count;
    }

    private void Candidates(AABB box)
    {
        // The caller must have checked that the world exists, and must clear the list when done
        // with it.
        _queryFixtures.Clear();
        _world!.QueryAABB(_queryCollect, ref box);
    }

    // ---- types ----

    private enum Kind2D : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private struct Event2D
    {
        public readonly Kind2D Kind;
        public readonly Collider2D A, B;
        /// <summary>
        /// Captured when the event is made, because a collider may have lost or changed its body by
        /// the time the event is sent.
        /// </summary>
        public readonly Rigidbody2D? RigidbodyA, RigidbodyB;
        public int ContactStart, ContactCount;
        public Vector2 RelativeVelocity;

        public Event2D(Kind2D kind, Collider2D a, Collider2D b, Rigidbody2D? ra, Rigidbody2D? rb)
        {
            Kind = kind; A = a; B = b; RigidbodyA = ra; RigidbodyB = rb;
            ContactStart = 0; ContactCount = 0; RelativeVelocity = default;
        }
    }

    private struct Pair2D
    {
        public Collider2D A, B;
        public int LastSeen;
        /// <summary>
        /// The kind reported on entry; it decides which exit is sent, whatever the colliders' flags
        /// are by then.
        /// </summary>
        public bool Trigger;
    }
}
