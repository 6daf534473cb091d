/*
 * Keeps a scene object's local position, rotation and scale with its parent and child links, and
 * derives the world pose from them on demand. A change to local values or parent leads to
 * MarkDirty, which flags this transform and its clean descendants and tells their watchers. The
 * next world read runs Refresh, which brings the parent chain up to date before rebuilding this
 * cache. World setters convert into the parent's space and store local values, so the local values
 * remain the only source of the pose.
 */
using System.Numerics;

namespace Platform;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public class Transform : Component, ISlotted
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order.
    /// </summary>
    internal readonly SlotList<Transform> _children = new();
    // Index in the list holding this transform (its parent's children or its scene's roots).
    private int _slot = -1;
    /// <summary>
    /// Handed out by reference so that the list can write the index straight into the field.
    /// </summary>
    ref int ISlotted.Slot => ref _slot;

    // World cache, rebuilt lazily when dirty.
    private bool _dirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;

    /// <summary>Bumped on every change of this transform's local values.</summary>
    public int Version { get; private set; }

    // Engine services told when this transform's world pose may have changed (its own values or an
    // ancestor's), as a chain through TransformWatcher.NextWatcher.
    private TransformWatcher? _watchers;

    /// <summary>
    /// Pushes onto the head of the chain and overwrites NextWatcher, so a watcher may sit in only
    /// one chain at a time.
    /// </summary>
    internal void AddWatcher(TransformWatcher w)
    {
        w.NextWatcher = _watchers;
        _watchers = w;
    }

    /// <summary>
    /// Does nothing when the watcher is not in this chain. Clearing NextWatcher on removal keeps
    /// the removed watcher from holding on to the rest of the chain.
    /// </summary>
    internal void RemoveWatcher(TransformWatcher w)
    {
        if (_watchers == w)
        {
            _watchers = w.NextWatcher;
            w.NextWatcher = null;
            return;
        }
        for (var p = _watchers; p != null; p = p.NextWatcher)
        {
            if (p.NextWatcher != w) continue;
            p.NextWatcher = w.NextWatcher;
            w.NextWatcher = null;
            return;
        }
    }

    private void NotifyWatchers()
    {
        // The next link is read after WorldPoseChanged returns, so a watcher has to stay linked
        // during the call for those behind it to be reached.
        for (var w = _watchers; w != null; w = w.NextWatcher) w.WorldPoseChanged();
    }

    /// <summary>
    /// Puts this transform in the place of another one: same object, local values, sibling
    /// position, children and watchers. MarkDirty comes last, when the new links are in place, so
    /// watchers that read the pose see the finished hierarchy.
    /// </summary>
    internal void TakeOver(Transform old)
    {
        Attach(old.SceneObject);
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        // Overwrites the old entry in its own slot, which keeps the sibling order; removing and
        // adding would move this transform to the end.
        if (_parent != null) _parent._children[_parent._children.IndexOf(old)] = this;
        // Add rewrites each child's slot for the new list. The later Clear on the old list leaves
        // slots alone, so it does not undo this.
        foreach (var c in old._children) { _children.Add(c); c._parent = this; }
        old._children.Clear();
        _watchers = old._watchers;
        old._watchers = null;
        SceneObject.ReplaceTransform(this);
        SceneObject.Scene?.ReplaceRoot(old, this);
        MarkDirty();
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        // A root gets its index from the scene; an object in no scene reports 0.
        return SceneObject.Scene?.RootIndex(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            var list = _parent._children;
            list.Remove(this);
            // The count is taken after the removal, so it is already one lower. With three
            // siblings, int.MaxValue clamps to 2, which is the last place.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else SceneObject.Scene?.SetRootIndex(this, index);
        SiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    protected virtual void SiblingOrderChanged() { }

    /// <summary>
    /// A transform counts as a child of itself here, and SetParent relies on that to refuse a
    /// transform as its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the present parent again returns here, so it neither moves the transform to the
        // end of its siblings nor raises a hierarchy change.
        if (!IsAlive || parent == _parent || (parent != null && !parent.IsAlive)) return;
        // A cycle would make the loop in Root endless and the recursion in Refresh bottomless.
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Error("Cannot make a transform a child of its own descendant", SceneObject);
            return;
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read while the old parent is still linked, since a dirty cache
        // would otherwise be rebuilt against the new one.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var scene = SceneObject.Scene;
        // Removal has to come before adding: the old and new lists share the single _slot, and
        // adding first would overwrite the index the old list needs to find this transform.
        if (_parent != null) _parent._children.Remove(this);
        else scene?.RemoveRoot(this);

        _parent = parent;
        // Under a parent, the whole subtree takes over the parent's scene. Without one, the
        // transform becomes a root of its own scene, or of the active scene if it had none.
        if (parent != null)
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != scene) SetSceneRecursive(parent.SceneObject.Scene);
        }
        else (scene ?? SceneObject.Runtime?.Scenes.ActiveScene)?.AddRoot(this);

        if (worldPositionStays)
        {
            _localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
            _localRotation = parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
            var ps = parent?.LossyScale ?? Vector3.One;
            // LossyScale is a per-axis product, so a per-axis division undoes it: world scale 2
            // under a parent scale of 4 gives 0.5 locally.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed even when the local values were left alone, because under another parent they
        // give another world pose.
        MarkDirty();
        ParentChanged();
        SceneObject.Runtime?.OnHierarchyChanged(SceneObject);
    }

    protected virtual void ParentChanged() { }

    internal void SetSceneRecursive(Scene? scene)
    {
        SceneObject.Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Returns the dividend when the divisor is practically zero, so a parent flattened on one axis
    /// does not produce an infinite or NaN local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- local ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Stored at unit length, so that repeated rotation products do not drift in length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    // ---- world ----

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the local part is the inverse of the parent's
        // rotation times the wanted value.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // A zero scale on any axis leaves the matrix without an inverse. Identity is returned
            // then, and InverseTransformPoint hands points back unchanged.
            return Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        // Builds the rotation from the world axis alone, so the current rotation is replaced, not
        // turned further. The setter of Right works the same way.
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public void GetPositionAndRotation(out Vector3 position, out Quaternion rotation)
    {
        Refresh();
        position = _localToWorld.Translation;
        rotation = _worldRotation;
    }

    /// <summary>
    /// Writes both values before a single MarkDirty, so Version rises once and watchers are not
    /// told about a half-finished pose, as they would be with separate Position and Rotation sets.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent == null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return Vector3.Transform(p, _localToWorld); }
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>
    /// Directions are only rotated, vectors are rotated and scaled, and points are also moved. For
    /// an unrotated root at (5,0,0) with scale 2, (1,0,0) gives (1,0,0) as a direction, (2,0,0) as
    /// a vector and (7,0,0) as a point.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.TransformNormal(v, _localToWorld); }
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    // ---- motion ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self mode turns the offset into world space without scaling it, so the distance moved is
        // in world units whatever the object's scale.
        if (relativeTo == Space.World) Position += translation;
        else Position += TransformDirection(translation);
    }

    public void Translate(Vector3 translation, Transform relativeTo) => Position += relativeTo.TransformDirection(translation);

    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var q = Rotations.Euler(eulerAngles);
        // In a quaternion product the right operand acts first, so q on the right turns about the
        // object's own axes, and q on the left turns about the world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        // Normalizing a zero axis would give NaN, so axes shorter than about 1e-6 leave the
        // rotation as it is.
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Rotations.Deg2Rad);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Rotations.Deg2Rad);
        var pos = Position;
        // Turns the offset from the pivot and adds it back: around the origin, (1,0,0) turned 90
        // degrees about Y lands at about (0,0,-1).
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        // A target at the transform's own position gives no direction to face, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    // ---- search ----

    /// <summary>Finds a descendant by name; a path "a/b/c" walks child by child.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                if (t == null) return null;
                t = t.FindDirectChild(part);
            }
            return t;
        }
        // A plain name is matched against direct children only; FindDeep searches the levels
        // below.
        return FindDirectChild(name);
    }

    private Transform? FindDirectChild(string name)
    {
        foreach (var c in _children) if (c.IsAlive && c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Searches depth first and leaves out this transform itself. A grandchild under the first
    /// child is therefore returned before a second child of the same name.
    /// </summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (!c.IsAlive) continue;
            if (c.SceneObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    internal T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var so = SceneObject;
        // An inactive object cuts off its whole subtree, not just itself; templates are searched
        // even when inactive.
        if (!includeInactive && !so.ActiveInHierarchy && !so.IsTemplate) return null;
        var c = so.GetComponent<T>();
        if (c != null) return c;
        foreach (var ch in _children)
        {
            var r = ch.FindInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        var so = SceneObject;
        if (!includeInactive && !so.ActiveInHierarchy && !so.IsTemplate) return;
        so.AppendComponents(results);
        // This object's components go in before its children's, so results are ordered parent
        // first, then by sibling order.
        for (int i = 0; i < _children.Count; i++) _children[i].CollectInChildren(results, includeInactive);
    }

    // ---- cache ----

    internal void MarkDirty()
    {
        // Counts this transform's own changes only; a move of an ancestor marks it dirty without
        // raising Version.
        Version++;
        // Set before the watchers are told, so one that reads the pose in its callback gets a
        // rebuilt one. Watchers here are told even if the transform was dirty already.
        _dirty = true;
        if (_watchers != null) NotifyWatchers();
        MarkChildrenDirty();
    }

    // A dirty transform's descendants are always dirty too, so the walk stops at dirty children. Watchers
    // hear of each change from clean to dirty; one that reads the pose again makes the transform clean.
    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c._dirty) continue;
            c._dirty = true;
            if (c._watchers != null) c.NotifyWatchers();
            c.MarkChildrenDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Matrices here act on row vectors, so the leftmost acts first: scale, rotate, move, then
        // the parent's matrix on the right. Quaternions compose the other way round, which is why
        // the parent's rotation stands on the left below.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            // Recursion stops at the first clean ancestor. It also keeps the rule
            // MarkChildrenDirty depends on: a transform becomes clean only after its parent has.
            _parent.Refresh();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            // Multiplied per axis, so the skew from a rotated child under an uneven parent scale
            // appears only in the matrix.
            _lossyScale = _parent._lossyScale * _localScale;
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        _dirty = false;
    }
}
