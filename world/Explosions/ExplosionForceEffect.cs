using System.Numerics;
using Platform;

/// <summary>A blast that sends a set of objects flying from a point (a hit enemy bursting into its parts): it
/// removes the components that held them, moves them to a layer, optionally sets them loose, gives each a body if
/// it has none, and pushes them, either with the engine's radial explosion or with a directed kick.</summary>
public class ExplosionForceEffect : Behaviour
{
    public List<Component> ComponentsToRemove = new();
    public SceneObject[] BodySceneObjects = Array.Empty<SceneObject>();
    [ContentField] internal bool _useExplosionForce = true;
    [ContentField] internal float _forceAmount;
    [ContentField] internal float _forceUpwardsModifier = 2f;
    [ContentField] internal float _explosionRadius = 10f;
    [ContentField] internal float _forceForward;
    [ContentField] internal float _forceInDirection = 250f;
    [ContentField] internal float _forceUp = 100f;
    [ContentField] internal bool _randomHorizontalSign = true;
    [ContentField] internal Vector2 _randomForceHorizontal = new(-50f, 50f);
    [ContentField] internal bool _setForceYToZero = true;
    [ContentField] internal bool _unparent;
    [ContentField] internal bool _changeLayerOnHitRigidbodies = true;
    [ContentField] internal int _changeLayerIndex;

    private readonly List<Rigidbody> _bodyScratch = new();

    public void Hit() => Hit(Transform.Position);

    public void Hit(Transform t)
    {
        if (!Alive(t))
        {
            Log.Error("ExplosionForceEffect - no transform given, the blast comes from \"" + SceneObject.Name + "\"", this);
            Hit();
            return;
        }
        Hit(t.Position);
    }

    public void Hit(Vector3 fromPosition)
    {
        var remove = ComponentsToRemove;
        for (int i = 0; i < remove.Count; i++) Destroy(remove[i]);
        remove.Clear();

        var objects = BodySceneObjects;
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            if (!Alive(o)) continue;
            if (_changeLayerOnHitRigidbodies) o.Layer = _changeLayerIndex;
            if (_unparent) o.Transform.SetParent(null, true);
            var body = o.GetOrAddComponent<Rigidbody>();
            if (_useExplosionForce) body.AddExplosionForce(_forceAmount, fromPosition, _explosionRadius, _forceUpwardsModifier, ForceMode.Impulse);
            else body.AddForce(DirectedForce(body.Position, fromPosition), ForceMode.Impulse);
        }
    }

    private Vector3 DirectedForce(Vector3 bodyPosition, Vector3 from)
    {
        var d = bodyPosition - from;
        if (_setForceYToZero) d.Y = 0f;
        if (d.LengthSquared() > 0f) d = Vector3.Normalize(d);
        float sign = _randomHorizontalSign && Rng.Value < 0.5f ? -1f : 1f;
        float sideways = Rng.Range(_randomForceHorizontal.X, _randomForceHorizontal.Y);
        return d * _forceInDirection + Vector3.UnitZ * _forceForward + Vector3.UnitY * _forceUp + Vector3.UnitX * (sign * sideways);
    }

    /// <summary>Fills <see cref="BodySceneObjects"/> with the objects of every body on this object and below it
    /// (active ones).</summary>
    public void CacheAllRigidbodiesInChildren()
    {
        GetComponentsInChildren(_bodyScratch);
        var objects = new SceneObject[_bodyScratch.Count];
        for (int i = 0; i < objects.Length; i++) objects[i] = _bodyScratch[i].SceneObject;
        _bodyScratch.Clear();
        BodySceneObjects = objects;
    }
}
