using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>One per-frame call of a behaviour, as a struct so the dispatch loop is specialised per call.</summary>
internal interface IPhaseCall
{
    void Call(Behaviour b);
}

internal struct UpdateCall : IPhaseCall
{
    public void Call(Behaviour b) => b.CallUpdate();
}

internal struct FixedUpdateCall : IPhaseCall
{
    public void Call(Behaviour b) => b.CallFixedUpdate();
}

internal struct LateUpdateCall : IPhaseCall
{
    public void Call(Behaviour b) => b.CallLateUpdate();
}

internal struct GuiCall : IPhaseCall
{
    public void Call(Behaviour b) => b.CallOnGUI();
}

/// <summary>
/// The behaviours that run one per-frame call, densely, in start order: a behaviour joins when it is
/// started, enabled and active, and leaves when it is disabled, deactivated or destroyed, so the loop
/// calls every entry without checking it.
/// <para>
/// A behaviour that leaves is replaced in its slot by an inert stand-in (the slot keeps its start number),
/// so leaving costs a binary search and joining again before the list is compacted fills the same slot.
/// A behaviour that joins behind the loop's position, or while no loop runs, waits in a pending list that
/// is merged in start order before the next loop; one that joins ahead of a running loop is inserted at
/// once, so the loop still reaches it, as a check of every behaviour would have. The list is compacted
/// before a merge and whenever more than an eighth of it is stand-ins.
/// </para>
/// </summary>
internal sealed class DispatchList
{
    private readonly int _phase;
    private readonly Behaviour _standIn;
    private Behaviour[] _items = new Behaviour[64];
    private long[] _order = new long[64];
    private Behaviour[] _spareItems = new Behaviour[64];
    private long[] _spareOrder = new long[64];
    private int _count;
    private int _standIns;
    private readonly List<Behaviour> _pending = new(16);
    private int _cursor = -1;
    // The behaviour that left the slot the loop is calling (so an exception it throws names it).
    private Behaviour? _leftAtCursor;

    internal DispatchList(int phase, Behaviour standIn)
    {
        _phase = phase;
        _standIn = standIn;
    }

    /// <summary>Entries, stand-ins included.</summary>
    internal int Count => _count;

    /// <summary>The behaviours that run, in order (for tests and diagnostics; allocates).</summary>
    internal List<Behaviour> Snapshot()
    {
        var l = new List<Behaviour>(_count + _pending.Count);
        Settle();
        for (int i = 0; i < _count; i++) if (_items[i] != _standIn) l.Add(_items[i]);
        return l;
    }

    private ref DispatchState StateOf(Behaviour b)
    {
        switch (_phase)
        {
            case 0: return ref b._inUpdate;
            case 1: return ref b._inFixedUpdate;
            case 2: return ref b._inLateUpdate;
            default: return ref b._inGui;
        }
    }

    /// <summary>The behaviour runs this call from now on (no-op when it already does).</summary>
    internal void Join(Behaviour b)
    {
        ref var state = ref StateOf(b);
        if (state == DispatchState.Listed) return;
        long order = b._startOrder;
        if (_count == 0 || order > _order[_count - 1])
        {
            if (state == DispatchState.Pending) return; // merged in order already
            Append(b, order);
            state = DispatchState.Listed;
            return;
        }
        int p = Find(order);
        if (p < _count && _order[p] == order && _items[p] == _standIn)
        {
            // Its own slot is still here: take it back.
            _items[p] = b;
            _standIns--;
            state = DispatchState.Listed;
            return;
        }
        if (_cursor >= 0 && p > _cursor)
        {
            // Ahead of the running loop: the loop must still reach it this time.
            InsertAt(p, b, order);
            state = DispatchState.Listed;
            return;
        }
        if (state != DispatchState.Pending) _pending.Add(b);
        state = DispatchState.Pending;
    }

    /// <summary>The behaviour no longer runs this call (no-op when it does not).</summary>
    internal void Leave(Behaviour b)
    {
        ref var state = ref StateOf(b);
        if (state == DispatchState.Pending) { state = DispatchState.None; return; }
        if (state != DispatchState.Listed) return;
        state = DispatchState.None;
        int p = Find(b._startOrder);
        if (p < _count && _items[p] == b)
        {
            _items[p] = _standIn;
            _standIns++;
            if (p == _cursor) _leftAtCursor = b;
        }
    }

    /// <summary>Calls every entry once; an exception is logged with its behaviour and the loop goes on.</summary>
    internal void Run<TCall>() where TCall : struct, IPhaseCall
    {
        Settle();
        var call = default(TCall);
        int start = 0;
        try
        {
            while (start < _count)
            {
                try
                {
                    // The index lives in a register; the field only tells a joining behaviour where the loop is.
                    for (int i = start; i < _count; i++)
                    {
                        _cursor = i;
                        // _count never exceeds the array's length, so the index needs no check.
                        call.Call(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_items), i));
                    }
                    break;
                }
                catch (Exception e)
                {
                    var thrower = _items[_cursor];
                    Log.Exception(e, thrower == _standIn ? _leftAtCursor : thrower);
                    start = _cursor + 1;
                }
            }
        }
        finally
        {
            _cursor = -1;
            _leftAtCursor = null;
        }
    }

    /// <summary>Merges the pending behaviours in and drops stand-ins when there are many (never while a
    /// loop runs).</summary>
    internal void Settle()
    {
        if (_cursor >= 0) return;
        if (_pending.Count > 0) Merge();
        else if (_standIns > 0 && _standIns * 8 > _count) Merge();
    }

    private void Merge()
    {
        // The pending behaviours that still want to run, in start order.
        var pending = _pending;
        int k = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var b = pending[i];
            ref var state = ref StateOf(b);
            if (state != DispatchState.Pending) continue;
            state = DispatchState.Listed;
            pending[k++] = b;
        }
        pending.RemoveRange(k, pending.Count - k);
        if (k > 1) pending.Sort(s_byStartOrder);

        int need = _count - _standIns + k;
        if (_spareItems.Length < need)
        {
            int cap = Math.Max(need, _spareItems.Length * 2);
            _spareItems = new Behaviour[cap];
            _spareOrder = new long[cap];
        }
        var items = _items;
        var order = _order;
        var outItems = _spareItems;
        var outOrder = _spareOrder;
        int n = 0, j = 0;
        for (int i = 0; i < _count; i++)
        {
            var b = items[i];
            if (b == _standIn) continue;
            long o = order[i];
            while (j < k && pending[j]._startOrder < o)
            {
                outItems[n] = pending[j];
                outOrder[n++] = pending[j++]._startOrder;
            }
            outItems[n] = b;
            outOrder[n++] = o;
        }
        while (j < k)
        {
            outItems[n] = pending[j];
            outOrder[n++] = pending[j++]._startOrder;
        }
        Array.Clear(items, 0, _count);
        _items = outItems;
        _order = outOrder;
        _spareItems = items;
        _spareOrder = order;
        _count = n;
        _standIns = 0;
        pending.Clear();
    }

    private static readonly Comparison<Behaviour> s_byStartOrder = static (a, b) => a._startOrder.CompareTo(b._startOrder);

    // First slot whose start number is not below order.
    private int Find(long order)
    {
        int lo = 0, hi = _count;
        var a = _order;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (a[mid] < order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void Append(Behaviour b, long order)
    {
        if (_count == _items.Length) Grow();
        _items[_count] = b;
        _order[_count] = order;
        _count++;
    }

    private void InsertAt(int p, Behaviour b, long order)
    {
        if (_count == _items.Length) Grow();
        Array.Copy(_items, p, _items, p + 1, _count - p);
        Array.Copy(_order, p, _order, p + 1, _count - p);
        _items[p] = b;
        _order[p] = order;
        _count++;
    }

    private void Grow()
    {
        int cap = _items.Length * 2;
        Array.Resize(ref _items, cap);
        Array.Resize(ref _order, cap);
    }

    /// <summary>Forgets every entry (the runtime is going away).</summary>
    internal void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] != _standIn) StateOf(_items[i]) = DispatchState.None;
        for (int i = 0; i < _pending.Count; i++) StateOf(_pending[i]) = DispatchState.None;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _standIns = 0;
        _pending.Clear();
    }
}

internal enum DispatchState : byte { None, Listed, Pending }
