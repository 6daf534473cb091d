/*
 * Applies the change through the entity's ChangeHealth on entry, then raises OnHealthChange even
 * if the entity refused the change, and can destroy the zone's object afterwards.
 */
using Platform;

/// <summary>A trigger zone that changes the health of an entity that enters it, by default once only.</summary>
public class TriggerChangeHealthEffect : Behaviour
{
    [ContentField] internal float _healthChange = 1f;
    [ContentField] internal bool _triggerColliderShouldHaveTag;
    [ContentField] internal string _tag = "Player";
    [ContentField] internal bool _canDestroy;
    [ContentField] internal bool _canOnlyBeTriggeredOnce = true;
    [ContentField] internal bool _isTriggered;

    internal readonly HashSet<HealthEntityController> _collidedHealthControllerSet = new();

    public EngineEvent OnHealthChange = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isTriggered && _canOnlyBeTriggeredOnce) return;
        var entity = other.SceneObject.GetComponentInParent<HealthEntityController>();
        if (entity == null) return;
        // The tag is read from the entity, not the collider, and a mismatch doesn't use up the
        // trigger.
        if (_triggerColliderShouldHaveTag && !entity.CompareTag(_tag)) return;
        // In repeat mode the set keeps entities that have left, so one that returns isn't changed
        // a second time.
        if (!_canOnlyBeTriggeredOnce && !_collidedHealthControllerSet.Add(entity)) return;

        entity.ChangeHealth(_healthChange);
        OnHealthChange.Invoke();
        _isTriggered = true;
        if (_canDestroy) Destroy(SceneObject);
    }
}
