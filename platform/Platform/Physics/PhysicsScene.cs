/*
 * Wraps one Jitter2 world and keeps it in step with the engine's transforms, colliders, rigid
 * bodies and joints. Registration gives a collider to the nearest rigid body above it, or to a
 * static body of its own. Simulate copies transforms in, steps the world, writes poses back, then
 * compares the touching pairs with those remembered in the pair table to make enter, stay and exit
 * events, which Dispatch delivers last. Queries go through BeginQuery, which brings shapes and
 * broad phase up to date and sets the filter fields that Accepts reads. Scratch lists are shared
 * between calls, and the module calls DetachAll before Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>One 3D physics world: the main world of a runtime, or the local world of a scene created with
/// <see cref="Create"/>. Local worlds are stepped only by <see cref="Simulate"/>.</summary>
public sealed class PhysicsScene
{
    /// <summary>Surfaces closer than this count as touching for contact callbacks.</summary>
    internal const float ContactOffset = 0.01f;

    private readonly PhysicsModule _module;
    internal readonly World World;
    private readonly List<PhysicsBody> _bodies = new(64);
    // The rigid bodies, parents before children: a pose written to a parent after its child would carry the
    // child's transform off its body. Rebuilt when bodies come or go (the body list is swap-removed).
    private readonly List<PhysicsBody> _moving = new(32);
    /// <summary>
    /// Set by AddBody and RemoveBody for non-static bodies; RefreshMovingList rebuilds the list on
    /// its next call and clears the flag.
    /// </summary>
    private bool _movingDirty;
    private readonly List<PhysicsBody> _dirty = new(16);
    // Static bodies whose transform changed since the last sync, and the ones that moved lately (their
    // shapes are refreshed by the step until they have kept still for a while).
    private readonly List<PhysicsBody> _movedStatics = new(16);
    private readonly List<PhysicsBody> _activeStatics = new(16);
    /// <summary>
    /// True when PlaceStatic has moved shapes that the broad phase tree has not taken in yet.
    /// RefreshMovedStatics clears it before a query, and Simulate clears it after the world step.
    /// </summary>
    private bool _treeStale;
    private readonly List<Collider> _triggers = new(16);
    /// <summary>
    /// Leads from the shape ids in the library's contact data back to our collider shapes.
    /// ScanContacts skips a contact when either id is missing here.
    /// </summary>
    private readonly Dictionary<ulong, IColliderShape> _shapesById = new(64);
    private readonly List<Joint> _joints = new(8);
    private readonly List<Joint> _broken = new(2);
    /// <summary>
    /// Bodies to wake a second time after the next world step; Wake fills it and Simulate empties
    /// it.
    /// </summary>
    private readonly List<PhysicsBody> _wake = new(4);
    internal readonly List<RigidBodyShape> ShapeScratch = new(8);
    private bool _disposed;

    // Contact state per collider pair and the events of the current step.
    private readonly Dictionary<PairKey, PairState> _pairs = new(64);
    /// <summary>
    /// Scratch for the pair keys to be removed, shared by EndUnseenPairs and EndPairsOf; both leave
    /// it empty.
    /// </summary>
    private readonly List<PairKey> _ended = new(16);
    /// <summary>
    /// Events wait here until Dispatch. Exits queued by EndPairsOf between steps stay until the
    /// next Simulate delivers them.
    /// </summary>
    private readonly List<ContactEvent> _events = new(64);
    private readonly List<ContactPoint> _eventContacts = new(64);
    private readonly Collision _collision = new();
    private readonly TouchRecorder _touches;
    /// <summary>
    /// Counts completed steps. Pair entries store it in LastSeen, so equality with the current
    /// value means the pair was already met in this step.
    /// </summary>
    private int _stepIndex;
    private bool _dispatching;

    // Query scratch.
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<DynamicTree.RayCastResult> _rayResults = new(32);
    private readonly HashSet<int> _seen = new();
    /// <summary>
    /// The filters are kept as delegates made once in the constructor, so a query does not allocate
    /// a new one per call.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    /// <summary>
    /// Filter settings of the running query, written by BeginQuery and read by Accepts. They hold
    /// for one query at a time, so a query entry point must call BeginQuery before it touches the
    /// tree.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    internal PhysicsModule Module => _module;

    internal PhysicsScene(PhysicsModule module, Scene? scene)
    {
        _module = module;
        OwnerScene = scene;
        World = new World();
        World.Gravity = module.Gravity.ToJ();
        World.BroadPhaseFilter = new PairFilter(module);
        // The recorder takes the filter the world came with as its inner filter, so that filter
        // must be read here before the next line replaces it.
        _touches = new TouchRecorder(World.NarrowPhaseFilter);
        World.NarrowPhaseFilter = _touches;
        World.SubstepCount = 2;
        _rayPre = RayPre;
        _rayCollect = RayCollect;
        _sweepPre = RayPre;
    }

    /// <summary>The scene whose local world this is; null for the main world.</summary>
    public Scene? OwnerScene { get; }

    /// <summary>False once the world is gone (its scene was unloaded, or the runtime shut down).</summary>
    public bool IsValid() => !_disposed;

    public bool IsEmpty() => _bodies.Count == 0;

    /// <summary>Number of bodies (rigid bodies and static colliders) in this world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Gives <paramref name="scene"/> its own 3D physics world (stepped by hand) and returns it.
    /// Objects in the scene, or moved into it later, simulate there.</summary>
    public static PhysicsScene Create(Scene scene) => Runtime.Require().GetModule<PhysicsModule>().CreateLocal(scene);

    internal void SetGravity(Vector3 g) { if (!_disposed) World.Gravity = g.ToJ(); }

    // ------------------------------------------------------------ registration

    internal void Register(Collider c)
    {
        // A collider that already belongs to a world is left alone, so registering twice does no
        // harm; it must be unregistered before it can join another world.
        if (_disposed || c._scene != null) return;
        c._scene = this;
        if (c.IsTrigger) AddTrigger(c);
        var rb = FindBodyFor(c, null);
        if (rb != null) rb.AddCollider(c);
        else
        {
            // No rigid body at or above the collider: it gets a static body of its own, which
            // Unregister and MoveCollider remove together with the collider.
            var body = new PhysicsBody(this, null, c);
            AddBody(body);
            body.AddCollider(c);
        }
    }

    /// <summary>
    /// Takes a collider out of this world; a call for a collider of another world does nothing. Its
    /// pairs are ended first, while it is still attached to its body, because the exit events read
    /// the attached rigid body at that moment.
    /// </summary>
    internal void Unregister(Collider c)
    {
        if (c._scene != this) return;
        EndPairsOf(c);
        var body = c._body;
        if (body != null)
        {
            body.RemoveCollider(c);
            // A static body exists for one collider, so it goes when that collider does. A rigid
            // body stays, even with no colliders left.
            if (body.IsStatic) RemoveBody(body);
        }
        if (c._triggerIndex >= 0) RemoveTrigger(c);
        c._scene = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb._body != null) return;
        var body = new PhysicsBody(this, rb, null);
        // The link must be set before the loop below, because FindBodyFor recognises a rigid body
        // by its _body; without it no collider would be claimed.
        rb._body = body;
        AddBody(body);
        // Claim the colliders below that now belong to this body.
        var list = _module.ColliderScratch;
        list.Clear();
        rb.SceneObject.GetComponentsInChildren(list);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c._scene != this || c._body == body) continue;
            // A collider under a nearer rigid body resolves to that body and stays there. With
            // car, wheel and tyre collider in one chain and bodies on car and wheel, registering
            // the car leaves the tyre collider with the wheel.
            if (FindBodyFor(c, null) != body) continue;
            MoveCollider(c, body);
        }
        list.Clear();
    }

    /// <summary>
    /// Takes a rigid body out of the world while its colliders stay in it: each goes to the next
    /// rigid body above, or to a new static body. The velocities are handed to the component first,
    /// since RemoveBody destroys the library body they are read from.
    /// </summary>
    internal void Unregister(Rigidbody rb)
    {
        var body = rb._body;
        if (body == null || body.Scene != this) return;
        rb.StoreVelocities(body.J.Velocity.ToV(), body.J.AngularVelocity.ToV());
        rb._body = null;
        var list = _module.ColliderScratch;
        list.Clear();
        // Works on a copy, because the loop takes colliders off the body it would otherwise be
        // walking through.
        list.AddRange(body.Colliders);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The leaving body is excluded here, so the search carries on to rigid bodies further
            // up the hierarchy.
            var next = FindBodyFor(c, body);
            if (next != null) MoveCollider(c, next);
            else
            {
                body.RemoveCollider(c);
                var sb = new PhysicsBody(this, null, c);
                AddBody(sb);
                sb.AddCollider(c);
            }
        }
        list.Clear();
        RemoveBody(body);
    }

    /// <summary>
    /// Changes the collider's body within this world. The collider keeps its _scene, its trigger
    /// slot and its contact pairs, so the move itself queues no exit event. A static body left
    /// behind is removed with it.
    /// </summary>
    private void MoveCollider(Collider c, PhysicsBody to)
    {
        var from = c._body;
        if (from != null)
        {
            from.RemoveCollider(c);
            if (from.IsStatic) RemoveBody(from);
        }
        to.AddCollider(c);
    }

    /// <summary>The body of the nearest enabled rigid body at or above the collider (skipping <paramref name="except"/>).</summary>
    private PhysicsBody? FindBodyFor(Collider c, PhysicsBody? except)
    {
        // Walks from the collider's own object towards the root and takes the first rigid body
        // registered in this world. One without a body, or with a body in another world, is passed
        // over and the walk goes on upwards.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb._body != null && rb._body != except && rb._body.Scene == this)
                    return rb._body;
        }
        return null;
    }

    private void AddBody(PhysicsBody b)
    {
        // Index is the body's slot in _bodies. RemoveBody uses it to find the body without a
        // search, and a value of -1 marks a body that has left the world.
        b.Index = _bodies.Count;
        _bodies.Add(b);
        if (!b.IsStatic) _movingDirty = true;
    }

    /// <summary>Wakes a body now and again after the next step: a body whose island was about to sleep when it
    /// lost a joint or a support is put to sleep by that step, and only a later wake sticks.</summary>
    internal void Wake(PhysicsBody b)
    {
        if (!b.J.IsValid) return;
        b.J.SetActivationState(true);
        // Queued once per body; Simulate repeats the wake after the world step and then empties
        // the list.
        if (!_wake.Contains(b)) _wake.Add(b);
    }

    internal void AddJoint(Joint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        j.Teardown();
        _joints.Remove(j);
    }

    /// <summary>
    /// Tries to build joints that are not formed yet. It runs before every world step, so a joint
    /// that could not be built, or that was torn down when one of its bodies left, gets another try
    /// as long as it is alive.
    /// </summary>
    private void FormJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.IsFormed && j.IsAlive) j.TryBuild(this);
        }
    }

    private void CheckJoints(float dt)
    {
        // Broken joints are gathered first and removed afterwards, because RemoveJoint shortens
        // _joints and would make this loop skip entries.
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].IsFormed && _joints[i].CheckBreak(dt)) _broken.Add(_joints[i]);
        for (int i = 0; i < _broken.Count; i++)
        {
            var j = _broken[i];
            RemoveJoint(j);
            EngineObject.Destroy(j);
        }
        _broken.Clear();
    }

    private void RemoveBody(PhysicsBody b)
    {
        // Joints on this body are torn down before the body is destroyed. They stay in _joints, so
        // FormJoints can build them again later.
        for (int k = 0; k < _joints.Count; k++)
            if (_joints[k]._bodyA == b || _joints[k]._bodyB == b) _joints[k].Teardown();
        int i = b.Index;
        // The slot must still hold this very body, so a second removal, or one after DetachAll has
        // set the index to -1, stops here.
        if (i < 0 || i >= _bodies.Count || _bodies[i] != b) return;
        int last = _bodies.Count - 1;
        // Removes without shifting: the last body fills the gap. Removing A from [A, B, C] gives
        // [C, B], with C's index set to 0. When b is itself the last body it is written over
        // itself, which is why its index is set to -1 only after this.
        _bodies[i] = _bodies[last];
        _bodies[i].Index = i;
        _bodies.RemoveAt(last);
        b.Index = -1;
        if (!b.IsStatic) _movingDirty = true;
        b.Destroy();
    }

    private void AddTrigger(Collider c)
    {
        c._triggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        // Same swap removal as in RemoveBody, with _triggerIndex as the slot. The caller must make
        // sure the collider is in the list, since an index of -1 is not checked here.
        int i = c._triggerIndex;
        int last = _triggers.Count - 1;
        _triggers[i] = _triggers[last];
        _triggers[i]._triggerIndex = i;
        _triggers.RemoveAt(last);
        c._triggerIndex = -1;
    }

    internal void OnColliderTriggerChanged(Collider c)
    {
        if (c._scene != this) return;
        // A pair remembers whether it began as a trigger or a collision pair, so the open pairs
        // are ended with the old kind. If the two still touch, the next step starts a new pair of
        // the new kind.
        EndPairsOf(c);
        if (c.IsTrigger && c._triggerIndex < 0) AddTrigger(c);
        else if (!c.IsTrigger && c._triggerIndex >= 0) RemoveTrigger(c);
    }

    internal void QueueDirty(PhysicsBody b) => _dirty.Add(b);

    /// <summary>
    /// The cast requires the shapes given to bodies here to implement IColliderShape; another shape
    /// would throw.
    /// </summary>
    internal void RememberShape(RigidBodyShape s) => _shapesById[s.ShapeId] = (IColliderShape)s;
    internal void ForgetShape(RigidBodyShape s) => _shapesById.Remove(s.ShapeId);

    /// <summary>Rebuilds the shapes of bodies whose colliders changed.</summary>
    internal void EnsureClean()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var b = _dirty[i];
            // A queued body may have left the world since, which its index of -1 shows. Clearing
            // ShapesDirty means a body queued twice is rebuilt once.
            if (b.ShapesDirty && b.Index >= 0) b.RebuildShapes();
            b.ShapesDirty = false;
        }
        _dirty.Clear();
    }

    /// <summary>Places every body at its transform (transforms moved since the last step).</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        SyncBodies();
        RefreshMovedStatics();
    }

    // Rigid bodies are checked against their transforms; static bodies only when their transform told
    // them it changed.
    private void SyncBodies()
    {
        // Shapes are rebuilt before poses are placed, and the second EnsureClean at the end
        // handles bodies that were queued as dirty while they were being synced.
        EnsureClean();
        var moved = _movedStatics;
        for (int i = 0; i < moved.Count; i++)
        {
            var b = moved[i];
            // Cleared even for a body that has left, so that the flag agrees with the list, which
            // is emptied below.
            b.MoveQueued = false;
            if (b.Index >= 0) b.SyncFromTransform();
        }
        moved.Clear();
        RefreshMovingList();
        var moving = _moving;
        for (int i = 0; i < moving.Count; i++) moving[i].SyncFromTransform();
        EnsureClean();
    }

    internal void QueueMovedStatic(PhysicsBody b) => _movedStatics.Add(b);

    /// <summary>Moves a static body without re-inserting its shapes in the broad phase one by one (which
    /// setting the body's pose does): its shapes join the ones the step refreshes, which is cheap while they
    /// stay inside their padded boxes. The physics library rests the shapes of static bodies by itself a
    /// while after they are made, so they are woken at every move.</summary>
    internal void PlaceStatic(PhysicsBody b, Vector3 position, Quaternion rotation)
    {
        // Writes the pose straight into the library's body data, past the pose setters and the
        // broad phase work they do. The shapes therefore have to be made active and the tree
        // marked stale below, or contacts and queries would keep using the old place.
        ref var data = ref b.J.Data;
        data.Position = position.ToJ();
        data.Orientation = rotation.ToJ();
        b.LastMovedStep = _stepIndex;
        SetProxiesActive(b, true);
        if (!b.ProxiesActive)
        {
            // ProxiesActive tells whether the body is in _activeStatics, so a body moved at every
            // step is listed once.
            b.ProxiesActive = true;
            _activeStatics.Add(b);
        }
        if (b.J.Contacts.Count > 0)
        {
            // Bodies resting on this one are woken while the contacts that lead to them still
            // exist; clearing the cache first would leave nothing to follow.
            b.WakeTouching();
            b.J.ClearContactCache();
        }
        _treeStale = true;
    }

    private void SetProxiesActive(PhysicsBody b, bool active)
    {
        var tree = World.DynamicTree;
        for (int c = 0; c < b.Colliders.Count; c++)
        {
            var shapes = b.Colliders[c]._shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                // Shapes already in the wanted state are skipped, so this can be called at each
                // move and also covers shapes the library has put to rest itself.
                if (tree.IsActive(shapes[i]) == active) continue;
                if (active) tree.ActivateProxy(shapes[i]);
                else tree.DeactivateProxy(shapes[i]);
            }
        }
    }

    /// <summary>Brings the broad phase up to the static bodies placed since the last step (queries between
    /// steps need it; the step does it itself).</summary>
    private void RefreshMovedStatics()
    {
        // Cheap when nothing moved: the flag makes repeated queries between steps pay for one tree
        // update, not one each.
        if (!_treeStale) return;
        _treeStale = false;
        World.DynamicTree.Update(false, 0f);
    }

    // Statics that kept still this many steps go back to costing nothing per step.
    private const int StillStepsBeforeRest = 50;

    /// <summary>
    /// Compacts the list in place: bodies to keep are written to the front and the tail is cut off.
    /// Bodies that have left the world are dropped as well.
    /// </summary>
    private void RestStillStatics()
    {
        var list = _activeStatics;
        if (list.Count == 0) return;
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Index < 0 || !b.ProxiesActive) continue;
            // The index has already been advanced for this step. A body last placed at index 10 is
            // kept through index 60 and put to rest at 61.
            if (_stepIndex - b.LastMovedStep > StillStepsBeforeRest)
            {
                b.ProxiesActive = false;
                SetProxiesActive(b, false);
                continue;
            }
            list[kept++] = b;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    // ------------------------------------------------------------ stepping

    /// <summary>Advances this world by <paramref name="step"/> seconds and delivers its contact callbacks.</summary>
    public bool Simulate(float step)
    {
        // Writing the test as !(step > 0) also turns away NaN, for which a plain step <= 0 would
        // be false. Infinity is caught by the last test.
        if (_disposed || !(step > 0f) || !float.IsFinite(step)) return false;
        SyncBodies();
        // Joints are built after the sync, so they form between bodies that already stand at their
        // transforms.
        if (_joints.Count > 0) FormJoints();
        OrderMoving();
        var moving = _moving;
        for (int i = 0; i < moving.Count; i++) moving[i].PrepareStep(step);
        // The second argument keeps the step on the calling thread. TouchRecorder adds to a plain
        // list from inside this call, which would not hold up under several threads.
        World.Step(step, false);
        _treeStale = false;
        // Runs in the order set by OrderMoving, parents first, so a child's pose is written after
        // its parent has moved.
        for (int i = 0; i < moving.Count; i++) moving[i].WriteBack();
        if (_wake.Count > 0)
        {
            for (int i = 0; i < _wake.Count; i++)
                if (_wake[i].Index >= 0 && _wake[i].J.IsValid) _wake[i].J.SetActivationState(true);
            _wake.Clear();
        }
        if (_joints.Count > 0) CheckJoints(step);
        // Advanced before the scans, so LastSeen values from the previous step no longer match and
        // those pairs count as not yet seen.
        _stepIndex++;
        RestStillStatics();
        FindTriggerOverlaps();
        ScanContacts(World.RawData.ActiveContacts, true);
        // Sleeping contacts are scanned too, to mark their pairs as seen; without this
        // EndUnseenPairs would report an exit as soon as a resting body fell asleep.
        ScanContacts(World.RawData.InactiveContacts, false);
        AddPassingTouches();
        // Must follow all the scans above, since a pair that none of them has marked is taken to
        // have parted.
        EndUnseenPairs();
        Dispatch();
        return true;
    }

    /// <summary>Puts the rigid bodies in hierarchy-depth order. Depths are measured every step (a reparent
    /// changes them without telling the world); an insertion sort of the already ordered list is one pass.</summary>
    private void OrderMoving()
    {
        var moving = _moving;
        RefreshMovingList();
        for (int i = 0; i < moving.Count; i++)
        {
            int d = 0;
            for (var t = moving[i].Anchor.Parent; t != null; t = t.Parent) d++;
            moving[i].Depth = d;
        }
        for (int i = 1; i < moving.Count; i++)
        {
            var b = moving[i];
            int j = i - 1;
            // Already in place, which is the usual case. Depths 0, 2, 1 need one shift and become
            // 0, 1, 2; bodies of equal depth keep their order.
            if (moving[j].Depth <= b.Depth) continue;
            while (j >= 0 && moving[j].Depth > b.Depth) { moving[j + 1] = moving[j]; j--; }
            moving[j + 1] = b;
        }
    }

    private void RefreshMovingList()
    {
        if (!_movingDirty) return;
        _movingDirty = false;
        _moving.Clear();
        for (int i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].IsStatic) _moving.Add(_bodies[i]);
    }

    /// <summary>
    /// Finds trigger pairs by asking the tree for shapes whose boxes meet a trigger's box, then
    /// testing the real shapes. PairFilter keeps triggers out of the solver's contacts, so their
    /// events come from here.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            var tb = trig._body;
            // An inactive trigger is skipped, so its open pairs are not marked and end in this
            // step.
            if (tb == null || !trig.SceneObject.ActiveInHierarchy) continue;
            for (int s = 0; s < trig._shapes.Count; s++)
            {
                var shape = trig._shapes[s];
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                World.DynamicTree.Query(_candidates, in box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not IColliderShape cs) continue;
                    var other = cs.Owner;
                    var ob = other._body;
                    if (other == trig || ob == null || ob == tb) continue;
                    // Two static bodies raise no trigger events; at least one side needs a rigid
                    // body.
                    if (ob.IsStatic && tb.IsStatic) continue;
                    // Two overlapping triggers find each other, so the pair is handled from the
                    // side with the lower id. With ids 3 and 7, the pass for 7 skips 3 and the
                    // pass for 3 reports 7.
                    if (other.IsTrigger && other.InstanceId < trig.InstanceId) continue;
                    if (!_module.ShouldCollide(trig, other)) continue;
                    var key = new PairKey(trig, other);
                    // Another shape of the same two colliders has already reported this pair in
                    // this step, which also saves the exact test below.
                    if (_pairs.TryGetValue(key, out var existing) && existing.LastSeen == _stepIndex) continue;
                    var otherShape = (RigidBodyShape)_candidates[k];
                    var oa = tb.J.Orientation; var ob2 = ob.J.Orientation;
                    var pa = tb.J.Position; var pb = ob.J.Position;
                    if (!NarrowPhase.Overlap(in shape, in otherShape, in oa, in ob2, in pa, in pb)) continue;
                    // The ref points into the dictionary's storage, so _pairs must not gain or
                    // lose entries while st is in use.
                    ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
                    var kind = existed ? ContactKind.TriggerStay : ContactKind.TriggerEnter;
                    if (!existed)
                    {
                        // A is the collider with the lower id, matching PairKey, so the roles stay
                        // the same whichever side finds the pair.
                        st.A = key.IdA == trig.InstanceId ? trig : other;
                        st.B = key.IdA == trig.InstanceId ? other : trig;
                        st.Trigger = true;
                    }
                    st.LastSeen = _stepIndex;
                    _events.Add(new ContactEvent(kind, st.A, st.B, st.A.AttachedRigidbody, st.B.AttachedRigidbody));
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Turns the library's contacts into collision events, one per collider pair and step. Contacts
    /// are stored per shape pair, so colliders with several shapes can appear more than once; later
    /// ones add their points to the first one's event.
    /// </summary>
    private void ScanContacts(Span<ContactData> contacts, bool awake)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var c1 = s1.Owner;
            var c2 = s2.Owner;
            if (c1 == c2) continue;

            // Touching when some contact point is within the contact offset.
            var bp1 = cd.Body1.Data.Position;
            var bp2 = cd.Body2.Data.Position;
            // Stays at the maximum when no contact slot is in use, and the test below then skips
            // the entry.
            float minSep = float.MaxValue;
            uint mask = cd.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) minSep = MathF.Min(minSep, Separation(ref cd.Contact0, bp1, bp2));
            if ((mask & ContactData.MaskContact1) != 0) minSep = MathF.Min(minSep, Separation(ref cd.Contact1, bp1, bp2));
            if ((mask & ContactData.MaskContact2) != 0) minSep = MathF.Min(minSep, Separation(ref cd.Contact2, bp1, bp2));
            if ((mask & ContactData.MaskContact3) != 0) minSep = MathF.Min(minSep, Separation(ref cd.Contact3, bp1, bp2));
            // A gap of 0.008 still counts as touching and 0.02 does not; overlap gives a negative
            // separation and passes.
            if (minSep > ContactOffset) continue;

            var key = new PairKey(c1, c2);
            ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
            if (!existed)
            {
                st.A = key.IdA == c1.InstanceId ? c1 : c2;
                st.B = key.IdA == c1.InstanceId ? c2 : c1;
                st.Trigger = false;
                // Step indices are not negative, so -1 makes a new pair take the first-sighting
                // path below.
                st.LastSeen = -1;
            }
            bool aIsBody1 = st.A == c1;
            if (st.LastSeen == _stepIndex)
            {
                // Another shape pair of the same colliders: add its points to this step's event.
                if (st.EventIndex >= 0 && st.EventIndex < _events.Count) AppendContacts(st.EventIndex, ref cd, aIsBody1, bp1, bp2);
                continue;
            }
            st.LastSeen = _stepIndex;
            st.EventIndex = -1;
            // The pair is already marked as seen, so it neither ends nor raises a stay. A pair
            // that is new still gets its enter, even if its contact is asleep.
            if (existed && !awake) continue; // sleeping pairs stay without callbacks
            var kind = existed ? ContactKind.CollisionStay : ContactKind.CollisionEnter;
            var ev = new ContactEvent(kind, st.A, st.B, st.A.AttachedRigidbody, st.B.AttachedRigidbody)
            {
                ContactStart = _eventContacts.Count,
            };
            var bodyA = st.A._body; var bodyB = st.B._body;
            if (bodyA != null && bodyB != null)
            {
                // By now the solver has already changed the velocities, so an enter uses the speed
                // from before the step. A ball A falling at -5 on a static floor B gives 0 - (-5)
                // = 5 upwards, where the solved speed could be near zero.
                var vA = kind == ContactKind.CollisionEnter && !bodyA.IsStatic ? bodyA.PreStepVelocity : bodyA.J.Velocity.ToV();
                var vB = kind == ContactKind.CollisionEnter && !bodyB.IsStatic ? bodyB.PreStepVelocity : bodyB.J.Velocity.ToV();
                ev.RelativeVelocity = vB - vA;
            }
            st.EventIndex = _events.Count;
            _events.Add(ev);
            AppendContacts(st.EventIndex, ref cd, aIsBody1, bp1, bp2);
        }
    }

    // Pairs the narrow phase found touching during the step that are apart by its end (a fast body that met another
    // for a single step) get their enter (or stay) callback too, with the point the narrow phase found.
    private void AddPassingTouches()
    {
        // The recorder filled this list during World.Step. It runs after ScanContacts, so pairs
        // that still have a contact are already marked and get no second event.
        var touches = _touches.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            // Two shapes of the same collider are no pair of their own.
            if (t.A == t.B) continue;
            var key = new PairKey(t.A, t.B);
            ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
            if (!existed)
            {
                st.A = key.IdA == t.A.InstanceId ? t.A : t.B;
                st.B = key.IdA == t.A.InstanceId ? t.B : t.A;
                st.Trigger = false;
                st.LastSeen = -1;
            }
            // Also stops a second recorded touch of the same pair, so a passing touch yields one
            // event with a single point.
            if (st.LastSeen == _stepIndex) continue;
            st.LastSeen = _stepIndex;
            var kind = existed ? ContactKind.CollisionStay : ContactKind.CollisionEnter;
            var ev = new ContactEvent(kind, st.A, st.B, st.A.AttachedRigidbody, st.B.AttachedRigidbody)
            {
                ContactStart = _eventContacts.Count,
                ContactCount = 1,
            };
            var bodyA = st.A._body; var bodyB = st.B._body;
            if (bodyA != null && bodyB != null)
            {
                var vA = kind == ContactKind.CollisionEnter && !bodyA.IsStatic ? bodyA.PreStepVelocity : bodyA.J.Velocity.ToV();
                var vB = kind == ContactKind.CollisionEnter && !bodyB.IsStatic ? bodyB.PreStepVelocity : bodyB.J.Velocity.ToV();
                ev.RelativeVelocity = vB - vA;
            }
            // The library's normal pushes its second shape along it; A's normal points toward A.
            bool aFirst = st.A == t.A;
            // Penetration is positive for overlap while Separation is positive for a gap, hence
            // the sign change. Impulse is not set and stays zero, as the recorded touch carries
            // none.
            _eventContacts.Add(new ContactPoint
            {
                Point = (t.PointA + t.PointB) * 0.5f,
                Normal = aFirst ? -t.Normal : t.Normal,
                Separation = -t.Penetration,
                ThisCollider = st.A,
                OtherCollider = st.B,
            });
            st.EventIndex = _events.Count;
            _events.Add(ev);
        }
        // The recorder only adds to the list, so old touches would be reported again in the next
        // step if they stayed.
        touches.Clear();
    }

    /// <summary>
    /// Signed gap between the two surface points along the normal from body 1 to body 2. With the
    /// normal up, p1 at height 0 and p2 at -0.02, the result is -0.02, an overlap of 0.02.
    /// </summary>
    private static float Separation(ref ContactData.Contact c, JVector bp1, JVector bp2)
    {
        var p1 = bp1 + c.RelativePosition1;
        var p2 = bp2 + c.RelativePosition2;
        var n = c.Normal;
        return JVector.Dot(p2 - p1, n);
    }

    private void AppendContacts(int eventIndex, ref ContactData cd, bool aIsBody1, JVector bp1, JVector bp2)
    {
        // ContactEvent is a struct, so this is a copy; AddPoint changes its count and impulse, and
        // the last line must store it back or the changes are lost.
        var ev = _events[eventIndex];
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(ref ev, ref cd.Contact0, aIsBody1, bp1, bp2);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(ref ev, ref cd.Contact1, aIsBody1, bp1, bp2);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(ref ev, ref cd.Contact2, aIsBody1, bp1, bp2);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(ref ev, ref cd.Contact3, aIsBody1, bp1, bp2);
        _events[eventIndex] = ev;
    }

    private void AddPoint(ref ContactEvent ev, ref ContactData.Contact c, bool aIsBody1, JVector bp1, JVector bp2)
    {
        var p1 = (bp1 + c.RelativePosition1).ToV();
        var p2 = (bp2 + c.RelativePosition2).ToV();
        var n = c.Normal.ToV();
        // The library's normal points from body 1 toward body 2; A's normal points toward A.
        var nA = aIsBody1 ? -n : n;
        float sep = Vector3.Dot(p2 - p1, n);
        _eventContacts.Add(new ContactPoint
        {
            Point = (p1 + p2) * 0.5f,
            Normal = nA,
            Separation = sep,
            Impulse = c.Impulse,
            ThisCollider = ev.A,
            OtherCollider = ev.B,
        });
        ev.ContactCount++;
        // Adds up the pushes on A over its points; FillCollision turns the sum round for B.
        ev.Impulse += nA * c.Impulse;
    }

    /// <summary>
    /// Ends pairs that no scan marked in this step. Keys are gathered first, so the dictionary is
    /// not changed while it is being enumerated.
    /// </summary>
    private void EndUnseenPairs()
    {
        foreach (var kv in _pairs)
            if (kv.Value.LastSeen != _stepIndex) _ended.Add(kv.Key);
        for (int i = 0; i < _ended.Count; i++)
        {
            var key = _ended[i];
            var st = _pairs[key];
            _pairs.Remove(key);
            _events.Add(new ContactEvent(st.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit,
                st.A, st.B, st.A.AttachedRigidbody, st.B.AttachedRigidbody));
        }
        _ended.Clear();
    }

    /// <summary>Ends every contact of a collider that leaves the world (disabled, destroyed, moved).</summary>
    private void EndPairsOf(Collider c)
    {
        // Called from Unregister and when a collider's trigger flag changes. The exits are queued,
        // not sent: during Dispatch the running loop reaches them, otherwise they wait for the
        // next Simulate.
        if (_pairs.Count == 0) return;
        int id = c.InstanceId;
        foreach (var kv in _pairs)
            if (kv.Key.IdA == id || kv.Key.IdB == id) _ended.Add(kv.Key);
        for (int i = 0; i < _ended.Count; i++)
        {
            var key = _ended[i];
            var st = _pairs[key];
            _pairs.Remove(key);
            _events.Add(new ContactEvent(st.Trigger ? ContactKind.TriggerExit : ContactKind.CollisionExit,
                st.A, st.B, st.A.AttachedRigidbody, st.B.AttachedRigidbody));
        }
        _ended.Clear();
    }

    private void Dispatch()
    {
        // A callback may itself call Simulate; the inner call adds its events to the list and
        // returns here, and the outer loop delivers them.
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Count is read again on each pass, so events that callbacks add, such as exits from
            // disabling a collider, are delivered in the same run.
            for (int i = 0; i < _events.Count; i++)
            {
                // Takes a copy, since callbacks can add to the list and make it move its storage.
                var ev = _events[i];
                switch (ev.Kind)
                {
                    case ContactKind.TriggerEnter: DeliverTrigger(ev, ContactCallbacks.TriggerEnter); break;
                    case ContactKind.TriggerStay: DeliverTrigger(ev, ContactCallbacks.TriggerStay); break;
                    case ContactKind.TriggerExit: DeliverTrigger(ev, ContactCallbacks.TriggerExit); break;
                    case ContactKind.CollisionEnter: DeliverCollision(ev, ContactCallbacks.CollisionEnter); break;
                    case ContactKind.CollisionStay: DeliverCollision(ev, ContactCallbacks.CollisionStay); break;
                    case ContactKind.CollisionExit: DeliverCollision(ev, ContactCallbacks.CollisionExit); break;
                }
            }
        }
        finally
        {
            // Runs even when a callback throws; the events not yet delivered are then dropped, and
            // the next step can dispatch again.
            _events.Clear();
            _eventContacts.Clear();
            _dispatching = false;
        }
    }

    private static void DeliverTrigger(in ContactEvent ev, ContactCallbacks kind)
    {
        ToSide(ev.A, ev.RigidbodyA, kind, null, ev.B);
        ToSide(ev.B, ev.RigidbodyB, kind, null, ev.A);
    }

    private void DeliverCollision(in ContactEvent ev, ContactCallbacks kind)
    {
        // One Collision object serves both sides and later events, so a handler that wants to keep
        // its values must copy them before it returns.
        var col = _collision;
        // A's view.
        FillCollision(col, ev, true);
        ToSide(ev.A, ev.RigidbodyA, kind, col, null);
        // B's view.
        FillCollision(col, ev, false);
        ToSide(ev.B, ev.RigidbodyB, kind, col, null);
    }

    /// <summary>
    /// Events are stored as seen from A. For B the velocity, impulse and normals change sign and
    /// the two colliders swap places: a relative velocity of (0, 5, 0) for A is (0, -5, 0) for B.
    /// </summary>
    private void FillCollision(Collision col, in ContactEvent ev, bool forA)
    {
        col._contacts.Clear();
        col.Collider = forA ? ev.B : ev.A;
        col.Rigidbody = forA ? ev.RigidbodyB : ev.RigidbodyA;
        col.RelativeVelocity = forA ? ev.RelativeVelocity : -ev.RelativeVelocity;
        col.Impulse = forA ? ev.Impulse : -ev.Impulse;
        for (int i = 0; i < ev.ContactCount; i++)
        {
            var p = _eventContacts[ev.ContactStart + i];
            if (!forA)
            {
                p.Normal = -p.Normal;
                (p.ThisCollider, p.OtherCollider) = (p.OtherCollider, p.ThisCollider);
            }
            col._contacts.Add(p);
        }
    }

    /// <summary>
    /// Calls the collider's own object, then the object of its rigid body if that is another one,
    /// so a script on the body hears about colliders on its children. When both are the same object
    /// it is called once.
    /// </summary>
    private static void ToSide(Collider self, Rigidbody? body, ContactCallbacks kind, Collision? col, Collider? other)
    {
        var o = self.SceneObject;
        ContactCallbackPlan.Dispatch(o, kind, col, other, null, null);
        if (body != null && body.SceneObject != o) ContactCallbackPlan.Dispatch(body.SceneObject, kind, col, other, null, null);
    }

    // ------------------------------------------------------------ queries

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accepts(cs.Owner);

    /// <summary>
    /// Returning false turns down each hit after noting it, so the tree finds no closest hit to
    /// stop at and goes on through the others.
    /// </summary>
    private bool RayCollect(DynamicTree.RayCastResult r)
    {
        _rayResults.Add(r);
        return false;
    }

    private bool Accepts(Collider c)
    {
        if (c._scene != this) return false;
        // Layer 3 tests bit 8. The comparison is with zero and not with greater than zero, because
        // layer 31 sets the sign bit of the int.
        if ((_queryMask & (1 << c.SceneObject.Layer)) == 0) return false;
        return _queryTriggers || !c.IsTrigger;
    }

    /// <summary>
    /// Prepares the world for a query. With AutoSyncTransforms off, transforms changed since the
    /// last sync are not seen, though rebuilt shapes and statics already placed are.
    /// </summary>
    private void BeginQuery(int layerMask, QueryTriggerInteraction q)
    {
        if (_module.AutoSyncTransforms) SyncTransforms();
        else EnsureClean();
        RefreshMovedStatics();
        _queryMask = layerMask;
        _queryTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && _module.QueriesHitTriggers);
    }

    /// <summary>
    /// Builds a hit from the tree's answer. The direction must have length 1, or the point would
    /// not lie at the given distance.
    /// </summary>
    internal static RaycastHit MakeHit(RigidBodyShape shape, Collider c, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var hit = new RaycastHit
        {
            Point = origin + dir * distance,
            Normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : -dir,
            Distance = distance,
            Collider = c,
            TriangleIndex = -1,
        };
        if (shape is OwnedTriangle tri && c is MeshCollider mc)
        {
            hit.TriangleIndex = tri.SourceTriangle;
            mc.TriangleCoords(tri.SourceTriangle, hit.Point, out hit.BarycentricCoordinate, out hit.TextureCoord);
            // A mesh triangle can be hit from behind; its normal is turned to face the side the
            // ray came from.
            if (Vector3.Dot(hit.Normal, dir) > 0f) hit.Normal = -hit.Normal;
        }
        return hit;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (_disposed || !ValidRay(origin, direction, maxDistance)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        // With a direction of length 1, the lambda the tree returns is the distance itself.
        var dir = Vector3.Normalize(direction);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, null, out var proxy, out var n, out var lambda) || proxy == null)
            return false;
        var cs = (IColliderShape)proxy;
        hit = MakeHit((RigidBodyShape)proxy, cs.Owner, origin, dir, lambda, n.ToV());
        return true;
    }

    /// <summary>All colliders the ray passes, nearest first, one hit per collider, into
    /// <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (_disposed || !ValidRay(origin, direction, maxDistance)) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        var dir = Vector3.Normalize(direction);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        _rayResults.Clear();
        World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayCollect, out _, out _, out _);
        for (int i = 0; i < _rayResults.Count; i++)
        {
            var r = _rayResults[i];
            if (r.Entity is not IColliderShape cs) continue;
            var owner = cs.Owner;
            var hit = MakeHit((RigidBodyShape)r.Entity, owner, origin, dir, r.Lambda, r.Normal.ToV());
            // A collider with several shapes can be hit more than once; the nearest is kept. Hits
            // at 5 and 2 on one collider leave the one at 2.
            int existing = -1;
            for (int k = 0; k < results.Count; k++) if (results[k].Collider == owner) { existing = k; break; }
            if (existing < 0) results.Add(hit);
            else if (hit.Distance < results[existing].Distance) results[existing] = hit;
        }
        _rayResults.Clear();
        results.Sort(s_byDistance);
        return results.Count;
    }

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, List{RaycastHit}, float, int, QueryTriggerInteraction)"/>
    /// into a caller array; returns the number of hits stored.</summary>
    public int Raycast(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Uses the module's shared list and clears it afterwards, so it holds no colliders between
        // calls.
        var list = _module.HitScratch;
        RaycastAll(origin, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        // The list is sorted by distance, so a short array receives the nearest hits: with 7 hits
        // and room for 4, the farthest 3 are left out. Slots past the returned count keep their
        // old content.
        int n = Math.Min(results.Length, list.Count);
        for (int i = 0; i < n; i++) results[i] = list[i];
        list.Clear();
        return n;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // The form !(radius >= 0) turns away NaN as well as negative values. A zero radius is
        // allowed and raised to 1e-5 below, so the sweep has a real sphere to work with.
        if (_disposed || !ValidRay(origin, direction, maxDistance) || !(radius >= 0f)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        var dir = Vector3.Normalize(direction).ToJ();
        var pos = origin.ToJ();
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!World.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-5f), in pos, in dir, max, _sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda) || proxy == null)
            return false;
        var owner = ((IColliderShape)proxy).Owner;
        var n = normal.ToV();
        // The reported normal faces against the sweep, whichever way the library gave it.
        if (Vector3.Dot(n, dir.ToV()) > 0f) n = -n;
        hit = new RaycastHit
        {
            Point = pointB.ToV(),
            Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir.ToV(),
            Distance = lambda,
            Collider = owner,
            TriangleIndex = proxy is OwnedTriangle t ? t.SourceTriangle : -1,
        };
        return true;
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (_disposed || !PhysicsConvert.IsFinite(position) || !(radius >= 0f)) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        var probe = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var r = new Vector3(radius);
        var box = new JBoundingBox((position - r).ToJ(), (position + r).ToJ());
        var q = JQuaternion.Identity;
        var p = position.ToJ();
        Overlap(ref probe, ref q, ref p, ref box, results, int.MaxValue);
        return results.Count;
    }

    /// <summary>Colliders overlapping a box (half extents, rotation), into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (_disposed || !PhysicsConvert.IsFinite(center) || !PhysicsConvert.IsFinite(halfExtents)) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        // Negative half extents count as their positive size, and a zero side becomes 1e-5 thick,
        // so a flat box still works as a shape.
        var he = Vector3.Max(PhysicsConvert.Abs(halfExtents), new Vector3(1e-5f));
        var probe = SupportPrimitives.CreateBox(he.ToJ());
        var q = Quaternion.Normalize(orientation).ToJ();
        var p = center.ToJ();
        var local = new JBoundingBox((-he).ToJ(), he.ToJ());
        var m = JMatrix.CreateFromQuaternion(q);
        // The box is turned about the origin and then shifted to the centre, giving the upright
        // box that encloses it. Half extents of 1 turned 45 degrees about Y reach about 1.41 in X
        // and Z. It serves the tree query; the exact test uses the probe.
        var box = JBoundingBox.CreateTransformed(in local, in m);
        box.Min += p;
        box.Max += p;
        Overlap(ref probe, ref q, ref p, ref box, results, int.MaxValue);
        return results.Count;
    }

    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = _module.ColliderQueryScratch;
        list.Clear();
        if (_disposed || !PhysicsConvert.IsFinite(position) || !(radius >= 0f)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        var probe = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var r = new Vector3(radius);
        var box = new JBoundingBox((position - r).ToJ(), (position + r).ToJ());
        var q = JQuaternion.Identity;
        var p = position.ToJ();
        // The limit of 1 ends the search at the first collider that truly overlaps, which is
        // enough for a yes or no.
        Overlap(ref probe, ref q, ref p, ref box, list, 1);
        bool any = list.Count > 0;
        list.Clear();
        return any;
    }

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = _module.ColliderQueryScratch;
        // Checks its input and clears the list inside OverlapBox. It gathers all overlapping
        // colliders first, without the early end that CheckSphere has.
        OverlapBox(center, halfExtents, orientation, list, layerMask, queryTriggerInteraction);
        bool any = list.Count > 0;
        list.Clear();
        return any;
    }

    /// <summary>
    /// Shared by the overlap queries: the tree supplies shapes whose boxes meet the given box, and
    /// the exact test decides. Results hold a collider once, and the search stops when limit is
    /// reached.
    /// </summary>
    private void Overlap<T>(ref T probe, ref JQuaternion q, ref JVector p, ref JBoundingBox box, List<Collider> results, int limit)
        where T : ISupportMappable
    {
        _candidates.Clear();
        _seen.Clear();
        World.DynamicTree.Query(_candidates, in box);
        for (int i = 0; i < _candidates.Count && results.Count < limit; i++)
        {
            if (_candidates[i] is not IColliderShape cs) continue;
            var c = cs.Owner;
            if (!Accepts(c) || c._body == null || _seen.Contains(c.InstanceId)) continue;
            var shape = (RigidBodyShape)_candidates[i];
            var bo = c._body.J.Orientation;
            var bp = c._body.J.Position;
            if (!NarrowPhase.Overlap(in probe, in shape, in q, in bo, in p, in bp)) continue;
            // Marked only after a real overlap, so when one shape of a collider misses, its other
            // shapes are still tested.
            _seen.Add(c.InstanceId);
            results.Add(c);
        }
        _candidates.Clear();
        _seen.Clear();
    }

    /// <summary>
    /// Directions shorter than about 1e-6 are refused because they cannot be normalised reliably.
    /// Infinity is a valid maxDistance, while zero, negative and NaN values fail the comparison.
    /// </summary>
    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        PhysicsConvert.IsFinite(origin) && PhysicsConvert.IsFinite(direction) && direction.LengthSquared() > 1e-12f && maxDistance > 0f;

    // ------------------------------------------------------------ teardown

    internal void Dispose()
    {
        if (_disposed) return;
        // From here on Register, Simulate and the queries return early, so a reference kept by a
        // caller does not reach the disposed library world.
        _disposed = true;
        _pairs.Clear();
        _events.Clear();
        World.Dispose();
    }

    /// <summary>Leaves every body of this world without its physics (the world is going away).</summary>
    internal void DetachAll()
    {
        // Unlinks components directly, without ending pairs, so no exit callbacks are sent. The
        // library bodies are not destroyed one by one; Dispose takes the whole world down
        // afterwards.
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            foreach (var c in b.Colliders) { c._body = null; c._shapes.Clear(); c._scene = null; c._triggerIndex = -1; }
            if (b.Owner != null) b.Owner._body = null;
            if (b.StaticCollider != null) b.StaticCollider.Transform.RemoveWatcher(b);
            // Marks the body as gone, so a later RemoveBody for it stops at its index check.
            b.Index = -1;
        }
        _bodies.Clear();
        _movedStatics.Clear();
        _activeStatics.Clear();
        _moving.Clear();
        _movingDirty = false;
        _triggers.Clear();
    }

    // ------------------------------------------------------------ types

    private enum ContactKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// One callback waiting for delivery. The rigid bodies are taken when the event is made, so an
    /// exit still reaches the body its collider had then. FillCollision reads ContactCount points
    /// from ContactStart on; velocity and impulse are as seen from A.
    /// </summary>
    private struct ContactEvent
    {
        public readonly ContactKind Kind;
        public readonly Collider A, B;
        public readonly Rigidbody? RigidbodyA, RigidbodyB;
        public int ContactStart, ContactCount;
        public Vector3 RelativeVelocity, Impulse;

        public ContactEvent(ContactKind kind, Collider a, Collider b, Rigidbody? ra, Rigidbody? rb)
        {
            Kind = kind; A = a; B = b; RigidbodyA = ra; RigidbodyB = rb;
            ContactStart = 0; ContactCount = 0; RelativeVelocity = default; Impulse = default;
        }
    }

    /// <summary>
    /// What is remembered about a pair between steps. EventIndex points into _events and has
    /// meaning only during the step named by LastSeen.
    /// </summary>
    private struct PairState
    {
        public Collider A, B;
        public int LastSeen;
        public int EventIndex;
        public bool Trigger;
    }

    /// <summary>
    /// A touch noted during the world step, in the library's shape order; AddPassingTouches sorts
    /// the two by id and turns the normal where needed.
    /// </summary>
    private readonly struct Touch
    {
        public readonly Collider A, B;
        public readonly Vector3 PointA, PointB, Normal;
        public readonly float Penetration;

        public Touch(Collider a, Collider b, Vector3 pointA, Vector3 pointB, Vector3 normal, float penetration)
        {
            A = a; B = b; PointA = pointA; PointB = pointB; Normal = normal; Penetration = penetration;
        }
    }

    /// <summary>Notes every collision the narrow phase keeps (after the library's own filter) within the contact
    /// offset, for the step's callbacks.</summary>
    private sealed class TouchRecorder : INarrowPhaseFilter
    {
        private readonly INarrowPhaseFilter? _inner;
        public readonly List<Touch> Touches = new(64);

        public TouchRecorder(INarrowPhaseFilter? inner) => _inner = inner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // A collision the inner filter rejects is neither recorded nor kept; an accepted one
            // is returned as the inner filter left it.
            if (_inner != null && !_inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            // Negative penetration is a gap, so gaps up to 0.01 are recorded: -0.005 is noted and
            // -0.02 is not. The return value does not depend on this test.
            if (penetration >= -ContactOffset && shapeA is IColliderShape a && shapeB is IColliderShape b)
                Touches.Add(new Touch(a.Owner, b.Owner, pointA.ToV(), pointB.ToV(), normal.ToV(), penetration));
            return true;
        }
    }

    /// <summary>Rejects pairs the layer matrix or an ignore rule keeps apart, and every trigger pair
    /// (triggers are found by their own overlap pass and never push).</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsModule _module;
        public PairFilter(PhysicsModule module) => _module = module;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Proxies that are not collider shapes are outside these rules and are let through.
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner; var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            var ra = ca._body?.Owner; var rb = cb._body?.Owner;
            if (ra == null && rb == null) return false; // two statics (a moving static's shapes are in the broad phase)
            // DetectCollisions off on either rigid body is enough to drop the pair; a static side
            // has no such switch.
            if ((ra != null && !ra.DetectCollisions) || (rb != null && !rb.DetectCollisions)) return false;
            if (ra != null && rb != null && _module.BodiesIgnored(ra, rb)) return false;
            return _module.ShouldCollide(ca, cb);
        }
    }
}

/// <summary>An unordered pair of objects by instance id.</summary>
internal readonly struct PairKey : IEquatable<PairKey>
{
    public readonly int IdA, IdB;

    public PairKey(EngineObject a, EngineObject b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        // Sorting the ids makes the key independent of argument order: objects 9 and 4 give IdA 4
        // and IdB 9 either way. The scans rely on this to decide which collider is A.
        if (x <= y) { IdA = x; IdB = y; } else { IdA = y; IdB = x; }
    }

    public bool Equals(PairKey other) => IdA == other.IdA && IdB == other.IdB;
    public override bool Equals(object? obj) => obj is PairKey k && Equals(k);
    public override int GetHashCode() => HashCode.Combine(IdA, IdB);
}
