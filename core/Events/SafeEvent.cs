using Platform;

// Code-level notifications. Each event keeps the set of subscribed listeners (membership and count)
// and the ordered call list as an immutable array that is replaced on every change, so Invoke walks
// the snapshot it read first and never allocates.

internal static class SafeEventList
{
    internal const string DuplicateWarning = "Prevented adding duplicate listener.";
    internal const string AbsentWarning = "Prevented removing non-existant listener.";

    internal static T[] Append<T>(T[] list, T item) where T : Delegate
    {
        var a = new T[list.Length + 1];
        Array.Copy(list, a, list.Length);
        a[^1] = item;
        return a;
    }

    internal static T[] Without<T>(T[] list, T item) where T : Delegate
    {
        int index = -1;
        for (int i = 0; i < list.Length; i++)
            if (list[i].Equals(item)) { index = i; break; }
        if (index < 0) return list;
        if (list.Length == 1) return Array.Empty<T>();
        var a = new T[list.Length - 1];
        Array.Copy(list, 0, a, 0, index);
        Array.Copy(list, index + 1, a, index, list.Length - index - 1);
        return a;
    }

    internal static bool RejectNull(Delegate? listener)
    {
        if (listener != null) return false;
        Log.Error("SafeEvent - a null listener was ignored.");
        return true;
    }
}

/// <summary>A notification without arguments. Duplicate and absent listeners are ignored silently.</summary>
public sealed class SafeEvent
{
    private readonly HashSet<Action> _listeners = new();
    private Action[] _onEvent = Array.Empty<Action>();

    public void AddListener(Action listener)
    {
        if (SafeEventList.RejectNull(listener) || !_listeners.Add(listener)) return;
        _onEvent = SafeEventList.Append(_onEvent, listener);
    }

    public void RemoveListener(Action listener)
    {
        if (SafeEventList.RejectNull(listener) || !_listeners.Remove(listener)) return;
        _onEvent = SafeEventList.Without(_onEvent, listener);
    }

    public void Invoke()
    {
        var calls = _onEvent;
        for (int i = 0; i < calls.Length; i++) calls[i]();
    }

    public int GetListenerCount() => _listeners.Count;

    /// <summary>Drops the call list; the listener set is kept.</summary>
    public void ClearDelegate() => _onEvent = Array.Empty<Action>();
}

/// <summary>A notification with one argument. Warns on duplicate and absent listeners.</summary>
public sealed class SafeEvent<T>
{
    private readonly HashSet<Action<T>> _listeners = new();
    private Action<T>[] _onEvent = Array.Empty<Action<T>>();

    public void AddListener(Action<T> listener)
    {
        if (SafeEventList.RejectNull(listener)) return;
        if (!_listeners.Add(listener))
        {
            Log.Warning(SafeEventList.DuplicateWarning);
            return;
        }
        _onEvent = SafeEventList.Append(_onEvent, listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        if (SafeEventList.RejectNull(listener)) return;
        if (!_listeners.Remove(listener))
        {
            Log.Warning(SafeEventList.AbsentWarning);
            return;
        }
        _onEvent = SafeEventList.Without(_onEvent, listener);
    }

    public void Invoke(T value)
    {
        var calls = _onEvent;
        if (calls.Length == 0 || _listeners.Count == 0) return;
        for (int i = 0; i < calls.Length; i++) calls[i](value);
    }

    public int GetListenerCount() => _listeners.Count;

    public bool IsEmpty() => _listeners.Count == 0;

    /// <summary>Drops the call list; the listener set is kept.</summary>
    public void ClearDelegate() => _onEvent = Array.Empty<Action<T>>();
}

/// <summary>A notification with two arguments. Warns on duplicate listeners.</summary>
public sealed class SafeEvent<T1, T2>
{
    private readonly HashSet<Action<T1, T2>> _listeners = new();
    private Action<T1, T2>[] _onEvent = Array.Empty<Action<T1, T2>>();

    public void AddListener(Action<T1, T2> listener)
    {
        if (SafeEventList.RejectNull(listener)) return;
        if (!_listeners.Add(listener))
        {
            Log.Warning(SafeEventList.DuplicateWarning);
            return;
        }
        _onEvent = SafeEventList.Append(_onEvent, listener);
    }

    public void RemoveListener(Action<T1, T2> listener)
    {
        if (SafeEventList.RejectNull(listener) || !_listeners.Remove(listener)) return;
        _onEvent = SafeEventList.Without(_onEvent, listener);
    }

    public void Invoke(T1 a, T2 b)
    {
        var calls = _onEvent;
        for (int i = 0; i < calls.Length; i++) calls[i](a, b);
    }

    public int GetListenerCount() => _listeners.Count;

    /// <summary>Drops the call list; the listener set is kept.</summary>
    public void ClearDelegate() => _onEvent = Array.Empty<Action<T1, T2>>();
}

/// <summary>A notification with three arguments. Warns on duplicate listeners.</summary>
public sealed class SafeEvent<T1, T2, T3>
{
    private readonly HashSet<Action<T1, T2, T3>> _listeners = new();
    private Action<T1, T2, T3>[] _onEvent = Array.Empty<Action<T1, T2, T3>>();

    public void AddListener(Action<T1, T2, T3> listener)
    {
        if (SafeEventList.RejectNull(listener)) return;
        if (!_listeners.Add(listener))
        {
            Log.Warning(SafeEventList.DuplicateWarning);
            return;
        }
        _onEvent = SafeEventList.Append(_onEvent, listener);
    }

    public void RemoveListener(Action<T1, T2, T3> listener)
    {
        if (SafeEventList.RejectNull(listener) || !_listeners.Remove(listener)) return;
        _onEvent = SafeEventList.Without(_onEvent, listener);
    }

    public void Invoke(T1 a, T2 b, T3 c)
    {
        var calls = _onEvent;
        for (int i = 0; i < calls.Length; i++) calls[i](a, b, c);
    }

    public int GetListenerCount() => _listeners.Count;

    /// <summary>Drops the call list; the listener set is kept.</summary>
    public void ClearDelegate() => _onEvent = Array.Empty<Action<T1, T2, T3>>();
}

/// <summary>A notification with four arguments. Warns on duplicate listeners.</summary>
public sealed class SafeEvent<T1, T2, T3, T4>
{
    private readonly HashSet<Action<T1, T2, T3, T4>> _listeners = new();
    private Action<T1, T2, T3, T4>[] _onEvent = Array.Empty<Action<T1, T2, T3, T4>>();

    public void AddListener(Action<T1, T2, T3, T4> listener)
    {
        if (SafeEventList.RejectNull(listener)) return;
        if (!_listeners.Add(listener))
        {
            Log.Warning(SafeEventList.DuplicateWarning);
            return;
        }
        _onEvent = SafeEventList.Append(_onEvent, listener);
    }

    public void RemoveListener(Action<T1, T2, T3, T4> listener)
    {
        if (SafeEventList.RejectNull(listener) || !_listeners.Remove(listener)) return;
        _onEvent = SafeEventList.Without(_onEvent, listener);
    }

    public void Invoke(T1 a, T2 b, T3 c, T4 d)
    {
        var calls = _onEvent;
        for (int i = 0; i < calls.Length; i++) calls[i](a, b, c, d);
    }

    public int GetListenerCount() => _listeners.Count;

    /// <summary>Drops the call list; the listener set is kept.</summary>
    public void ClearDelegate() => _onEvent = Array.Empty<Action<T1, T2, T3, T4>>();
}
