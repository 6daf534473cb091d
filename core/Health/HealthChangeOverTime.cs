/*
 * Each entity inside the zone has its own countdown, stored under the entity's instance id.
 * Entering applies the change at once and starts the countdown, fixed updates run it down and
 * apply the change again, and leaving drops the entry. Changes go through the entity's
 * ChangeHealth, which clamps them and may refuse them.
 */
using Platform;

/// <summary>A trigger zone that changes the health of entities once on entry and then once per tick
/// while they stay inside.</summary>
public class HealthChangeOverTime : Behaviour
{
    [Serializable]
    public class EntityData
    {
        public HealthEntityController Entity = null!;
        public float CurrentDelay;
    }

    [ContentField] internal int _healthChangePerTick = -1;
    [ContentField] internal float _delayPerTick = 1f;
    [ContentField] internal bool _useLayerMask;
    [ContentField] internal LayerMask _layerMask = Physics.AllLayers;

    internal readonly Dictionary<int, EntityData> _healthControllerDict = new();
    internal readonly List<int> _keysToRemove = new();
    private readonly List<int> _pass = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var entity = Find(other);
        if (entity == null) return;
        entity.ChangeHealth(_healthChangePerTick);
        int key = entity.InstanceId;
        // An entity left at 0 health by the entry change gets no countdown. One already listed,
        // entering with a second collider, keeps its running countdown.
        if (entity.IsAlive && !_healthControllerDict.ContainsKey(key))
            _healthControllerDict.Add(key, new EntityData { Entity = entity, CurrentDelay = _delayPerTick });
    }

    protected override void OnTriggerExit(Collider other)
    {
        var entity = Find(other);
        if (entity != null) _healthControllerDict.Remove(entity.InstanceId);
    }

    protected override void FixedUpdate()
    {
        if (_healthControllerDict.Count == 0) return;
        float dt = Time.DeltaTime;
        // Health changes may raise events that enter or leave zones, so walk a copy of the keys.
        _pass.Clear();
        foreach (var key in _healthControllerDict.Keys) _pass.Add(key);
        for (int i = 0; i < _pass.Count; i++)
        {
            if (!_healthControllerDict.TryGetValue(_pass[i], out var data)) continue;
            // With a delay of 1 and steps of 0.25, four steps bring the countdown to 0 and the
            // fifth applies the change.
            if (data.CurrentDelay - dt >= 0f)
            {
                data.CurrentDelay -= dt;
                continue;
            }
            var entity = data.Entity;
            if (!EngineObject.Alive(entity))
            {
                _keysToRemove.Add(_pass[i]);
                continue;
            }
            entity.ChangeHealth(_healthChangePerTick);
            // At 0 health the countdown stays spent, so the next tick comes without the usual
            // delay once something else heals the entity.
            if (entity.CurrentHealth > 0f) data.CurrentDelay = _delayPerTick;
        }
        for (int i = 0; i < _keysToRemove.Count; i++) _healthControllerDict.Remove(_keysToRemove[i]);
        _keysToRemove.Clear();
    }

    private HealthEntityController? Find(Collider other)
    {
        var o = other.SceneObject;
        // The layer tested is that of the collider's own object, while the entity may sit on a
        // parent.
        if (_useLayerMask && !_layerMask.Contains(o.Layer)) return null;
        return o.GetComponentInParent<HealthEntityController>();
    }
}
