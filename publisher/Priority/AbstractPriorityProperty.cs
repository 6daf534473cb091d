/// <summary>
/// A value that several parties claim at once, each under its own priority: the claim with the highest priority
/// decides it, the default applies when nobody claims it. Listeners hear the effective value whenever it may have
/// changed (a new top claim, or any claim withdrawn); the event is not deduplicated.
/// </summary>
public abstract class AbstractPriorityProperty<T>
{
    public delegate void ValueChanged(T newValue);

    private readonly SortedList<int, T> _sorted = new();
    private T _defaultValue = default!;
    public event ValueChanged? OnPriorityValueChangedEvent;
    private readonly HashSet<ValueChanged> _subscribers = new();

    /// <summary>Adds <paramref name="listener"/> once; false when it (the same method on the same object) is already in.</summary>
    public bool Subscribe(ValueChanged listener)
    {
        if (!_subscribers.Add(listener)) return false;
        OnPriorityValueChangedEvent += listener;
        return true;
    }

    public bool Unsubscribe(ValueChanged listener)
    {
        if (!_subscribers.Remove(listener)) return false;
        OnPriorityValueChangedEvent -= listener;
        return true;
    }

    public void InvokeValueChanged(T value) => OnPriorityValueChangedEvent?.Invoke(value);

    /// <summary>The value while nobody claims it; tells no one, even when it becomes the current value.</summary>
    public void SetDefault(T newDefault) => _defaultValue = newDefault;

    /// <summary>Claims <paramref name="value"/> under <paramref name="priority"/>; false when that priority is taken.
    /// Listeners hear it only when it becomes the top claim.</summary>
    public bool AddValue(int priority, T value)
    {
        if (_sorted.ContainsKey(priority)) return false;
        int count = _sorted.Count;
        int highest = count > 0 ? _sorted.Keys[count - 1] : 0;
        _sorted.Add(priority, value);
        if (count == 0 || priority > highest) InvokeValueChanged(value);
        return true;
    }

    /// <summary>Withdraws the claim under <paramref name="priority"/>; false when there is none. Listeners always
    /// hear the effective value afterwards.</summary>
    public bool RemoveValue(int priority)
    {
        if (!_sorted.Remove(priority)) return false;
        InvokeValueChanged(GetCurrentValue());
        return true;
    }

    /// <summary>Drops every claim; tells no one.</summary>
    public void ClearValues() => _sorted.Clear();

    public T GetCurrentValue() => _sorted.Count > 0 ? _sorted.Values[_sorted.Count - 1] : _defaultValue;

    public int GetPriorityCount() => _sorted.Count;

    /// <summary>A new list of the claimed priorities, lowest first.</summary>
    public List<int> GetPriorities() => new(_sorted.Keys);

    /// <summary>A new list of the claimed values, in the order of <see cref="GetPriorities"/>.</summary>
    public List<T> GetValues() => new(_sorted.Values);

    public SortedList<int, T> GetCopy() => new(_sorted);
}
