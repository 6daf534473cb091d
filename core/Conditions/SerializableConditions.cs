using Platform;

/// <summary>A gate for an action repeated by its holder: ask <see cref="IsValid"/> before acting, call
/// <see cref="Consume"/> after acting and <see cref="Reset"/> to start over. A new condition starts reset.</summary>
[Serializable]
public abstract class SerializableConditionBase
{
    protected SerializableConditionBase()
    {
        Reset();
    }

    public abstract bool IsValid();

    public abstract void Consume();

    public abstract void Reset();
}

/// <summary>A condition with an ID that holders can share it under.</summary>
[Serializable]
public abstract class SerializableIDConditionBase : SerializableConditionBase
{
    public string ID = "";
}

/// <summary>Valid with probability <see cref="Chance"/>; one draw answers every check until the next use or reset.</summary>
[Serializable]
public class ExecutionChanceSerializableCondition : SerializableConditionBase
{
    public float Chance = 0.5f;

    private bool _isReady;
    private bool _isNextChanceValid;

    public override bool IsValid()
    {
        if (!_isReady)
        {
            _isReady = true;
            _isNextChanceValid = Rng.Range(0f, 1f) <= Chance;
        }
        return _isNextChanceValid;
    }

    public override void Consume() => _isReady = false;

    public override void Reset() => _isReady = false;
}

/// <summary>Valid for <see cref="StartExecutionCount"/> uses after each reset.</summary>
[Serializable]
public class ExecutionConsumableCountSerializableCondition : SerializableIDConditionBase
{
    public int StartExecutionCount = 1;

    private int _currentExecutionCount;
    // The constructor's reset runs before content sets the start count, so the count is taken at the
    // first use after it; an explicit reset takes it at once. Editing the start count later changes
    // nothing until the next reset.
    private bool _hasCount;
    private bool _constructed;

    public int CurrentExecutionCount => _hasCount ? _currentExecutionCount : StartExecutionCount;

    public override bool IsValid()
    {
        TakeCount();
        return _currentExecutionCount > 0;
    }

    public override void Consume()
    {
        TakeCount();
        if (_currentExecutionCount > int.MinValue) _currentExecutionCount--;
    }

    public override void Reset()
    {
        if (!_constructed)
        {
            _constructed = true;
            _hasCount = false;
            return;
        }
        _currentExecutionCount = StartExecutionCount;
        _hasCount = true;
    }

    private void TakeCount()
    {
        if (_hasCount) return;
        _currentExecutionCount = StartExecutionCount;
        _hasCount = true;
    }
}

/// <summary>Valid on every <see cref="Modulo"/>-th use, counting from the first. A modulo of 0 is valid
/// only before the first use; a negative modulo acts like its absolute value.</summary>
[Serializable]
public class ExecutionModuloCountSerializableCondition : SerializableConditionBase
{
    public int Modulo = 1;

    private int _currentExecutionCount;

    public int CurrentExecutionCount => _currentExecutionCount;

    public override bool IsValid()
    {
        int m = Modulo;
        if (m == 0) return _currentExecutionCount == 0;
        if (m == 1 || m == -1) return true;
        return _currentExecutionCount % m == 0;
    }

    public override void Consume() => _currentExecutionCount = unchecked(_currentExecutionCount + 1);

    public override void Reset() => _currentExecutionCount = 0;
}

/// <summary>Valid once at least <see cref="MinTimeSinceLastCall"/> seconds of scaled game time passed since the last use.</summary>
[Serializable]
public class ExecutionTimeSinceLastCallSerializableCondition : SerializableConditionBase
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public float MinTimeSinceLastCall = 0.1f;

    private float _lastCallTime;

    public override bool IsValid() => Now >= _lastCallTime + MinTimeSinceLastCall;

    public override void Consume() => _lastCallTime = Now;

    public override void Reset() => _lastCallTime = 0f;

    private static float Now => Runtime.Current != null ? Time.TimeSinceStart : 0f;

    /// <summary>Whole seconds from 1970-01-01 00:00:00 UTC to <paramref name="date"/>.</summary>
    public static double ConvertToUnixTimestamp(DateTime date) =>
        Math.Floor((date.ToUniversalTime() - UnixEpoch).TotalSeconds);

    public static double DateTimeNowTotalSeconds() => ConvertToUnixTimestamp(DateTime.Now);
}

/// <summary>
/// A condition used locally, shared by every holder with the same ID, or shared globally. The shared
/// conditions exist once per condition type for the whole run. Holders call <see cref="Initialize"/>
/// before first use and <see cref="Deinitialize"/> when they go away.
/// </summary>
[Serializable]
public class ExecutionScopeSerializableCondition<T> : SerializableIDConditionBase where T : SerializableConditionBase, new()
{
    public enum ScopeType
    {
        Local = 0,
        ID = 1,
        Global = 2,
    }

    private static T? _globalCondition;
    private static Dictionary<string, T>? _idToConditionDict;

    static ExecutionScopeSerializableCondition()
    {
        Runtime.RegisterStaticReset(() =>
        {
            _globalCondition = null;
            _idToConditionDict = null;
        });
    }

    public ScopeType ScopeMode = ScopeType.Local;
    public bool UseLocalConditionForOtherModes;
    public T? LocalCondition;

    private bool _didInitialize;

    public override bool IsValid() => GetScopedCondition().IsValid();

    public override void Consume() => GetScopedCondition().Consume();

    // Also runs from the base constructor, while the scope is still the default Local one.
    public override void Reset() => GetScopedCondition().Reset();

    /// <summary>The first call of a holder drops the shared conditions of this type; every call then
    /// resolves the scoped condition once.</summary>
    public void Initialize()
    {
        if (!_didInitialize)
        {
            _didInitialize = true;
            _globalCondition = null;
            _idToConditionDict?.Clear();
            _idToConditionDict = null;
        }
        GetScopedCondition();
    }

    /// <summary>In ID scope, removes the shared condition of this holder's ID.</summary>
    public void Deinitialize()
    {
        if (ScopeMode == ScopeType.ID) _idToConditionDict?.Remove(Key);
    }

    public T GetScopedCondition()
    {
        switch (ScopeMode)
        {
            case ScopeType.ID:
                _idToConditionDict ??= new Dictionary<string, T>(StringComparer.Ordinal);
                if (!_idToConditionDict.TryGetValue(Key, out var shared))
                {
                    shared = UseLocalConditionForOtherModes ? Local() : Fresh();
                    _idToConditionDict.Add(Key, shared);
                }
                return shared;
            case ScopeType.Global:
                return _globalCondition ??= UseLocalConditionForOtherModes ? Local() : Fresh();
            default:
                return Local();
        }
    }

    private string Key => ID ?? "";

    private T Local() => LocalCondition ??= Fresh();

    private static T Fresh()
    {
        var t = new T();
        t.Reset();
        return t;
    }
}

/// <summary>A use count shared locally, by ID or globally.</summary>
[Serializable]
public class ExecutionScopeConsumableCountSerializableCondition : ExecutionScopeSerializableCondition<ExecutionConsumableCountSerializableCondition>
{
}
