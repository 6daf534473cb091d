/*
 * Keeps five condition objects in public fields; the scope-based one is also initialized in Awake
 * and deinitialized in OnDestroy, while the others are only constructed.
 */
using Platform;

/// <summary>Holds one condition of each kind, for trying them out in a scene.</summary>
public class TestSerializableConditions : Behaviour
{
    public ExecutionModuloCountSerializableCondition ExecutionModuloCount = new();
    public ExecutionConsumableCountSerializableCondition ExecutionConsumableCount = new();
    public ExecutionChanceSerializableCondition ExecutionChance = new();
    public ExecutionTimeSinceLastCallSerializableCondition ExecutionTimeSinceLastCall = new();
    public ExecutionScopeConsumableCountSerializableCondition ScopeConsumableCount = new();

    /// <summary>
    /// Puts new instances in the fields, so settings and any progress held by the previous ones are
    /// not carried over.
    /// </summary>
    protected override void Reset()
    {
        ExecutionModuloCount = new();
        ExecutionConsumableCount = new();
        ExecutionChance = new();
        ExecutionTimeSinceLastCall = new();
        ScopeConsumableCount = new();
    }

    protected override void Awake() => ScopeConsumableCount.Initialize();

    /// <summary>
    /// Counterpart of the call in Awake; it acts on the instance the field holds at destruction.
    /// </summary>
    protected override void OnDestroy() => ScopeConsumableCount.Deinitialize();
}
