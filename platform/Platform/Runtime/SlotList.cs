using System.Collections;

namespace Platform;

/// <summary>An item that remembers its index in the <see cref="SlotList{T}"/> holding it.</summary>
internal interface ISlotted
{
    ref int Slot { get; }
}

/// <summary>
/// An ordered list of distinct items where finding and removing an item costs constant time: each item
/// remembers its index, and a removal leaves a gap that the next read closes (in one pass for any number
/// of gaps). Reads see the same order and indices as a plain list after the same calls; only the cost
/// of removing and searching changed. A slot is trusted only when the item is found at it, so an item
/// can move between lists freely.
/// </summary>
internal sealed class SlotList<T> : IReadOnlyList<T> where T : class, ISlotted
{
    private T?[] _items = Array.Empty<T?>();
    private int _count;
    private int _gaps;
    private int _firstGap = int.MaxValue;

    public int Count
    {
        get
        {
            if (_gaps != 0) Close();
            return _count;
        }
    }

    public T this[int index]
    {
        get
        {
            if (_gaps != 0) Close();
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index]!;
        }
        set
        {
            if (_gaps != 0) Close();
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            _items[index] = value;
            value.Slot = index;
        }
    }

    public bool Contains(T item)
    {
        int s = item.Slot;
        return (uint)s < (uint)_count && ReferenceEquals(_items[s], item);
    }

    public int IndexOf(T item)
    {
        if (_gaps != 0) Close();
        return Contains(item) ? item.Slot : -1;
    }

    /// <summary>Appends the item (nothing when it is already here).</summary>
    public void Add(T item)
    {
        if (Contains(item)) return;
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        _items[_count] = item;
        item.Slot = _count++;
    }

    public void Insert(int index, T item)
    {
        if (_gaps != 0) Close();
        if ((uint)index > (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index] = item;
        _count++;
        for (int i = index; i < _count; i++) _items[i]!.Slot = i;
    }

    public bool Remove(T item)
    {
        int s = item.Slot;
        if ((uint)s >= (uint)_count || !ReferenceEquals(_items[s], item)) return false;
        _items[s] = null;
        item.Slot = -1;
        if (s == _count - 1)
        {
            _count--;
            // Gaps just before the end close for free.
            while (_count > 0 && _items[_count - 1] == null) { _count--; _gaps--; }
            if (_gaps == 0) _firstGap = int.MaxValue;
        }
        else
        {
            _gaps++;
            if (s < _firstGap) _firstGap = s;
        }
        return true;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _gaps = 0;
        _firstGap = int.MaxValue;
    }

    public void CopyTo(T[] array)
    {
        if (_gaps != 0) Close();
        Array.Copy(_items, array, _count);
    }

    public T[] ToArray()
    {
        if (_gaps != 0) Close();
        var a = new T[_count];
        Array.Copy(_items, a, _count);
        return a;
    }

    private void Close()
    {
        int w = _firstGap;
        for (int r = _firstGap; r < _count; r++)
        {
            var t = _items[r];
            if (t == null) continue;
            _items[w] = t;
            t.Slot = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _gaps = 0;
        _firstGap = int.MaxValue;
    }

    public Enumerator GetEnumerator()
    {
        if (_gaps != 0) Close();
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items by index, as a list's enumerator does (changes while walking are not detected).</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly SlotList<T> _list;
        private int _index;

        internal Enumerator(SlotList<T> list)
        {
            _list = list;
            _index = -1;
        }

        public T Current => _list[_index];
        object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _list.Count;

        public void Reset() => _index = -1;

        public void Dispose()
        {
        }
    }
}
