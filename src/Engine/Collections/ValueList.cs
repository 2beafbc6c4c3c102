using System.Collections;

namespace Stormkins.Engine.Collections;

/// <summary>
/// A growable list for the engine's own structs. The framework's List&lt;T&gt; over a struct of ours is compiled
/// by the JIT at every start, since no precompiled image holds that instantiation; this one lives in the engine,
/// so its instantiations over the engine's types are compiled ahead with it.
/// </summary>
internal sealed class ValueList<T> : IReadOnlyList<T>
{
    private T[] _items;
    private int _count;

    public ValueList(int capacity = 4) => _items = new T[Math.Max(capacity, 1)];

    public int Count => _count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[index];
        }
        set
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            _items[index] = value;
        }
    }

    public void Add(in T item)
    {
        if (_count == _items.Length) Grow();
        _items[_count++] = item;
    }

    public void Clear()
    {
        // Structs holding references must let them go; plain data needs no wipe.
        if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(_items, 0, _count);
        _count = 0;
    }

    public void RemoveAt(int index) => RemoveRange(index, 1);

    public void RemoveRange(int index, int count)
    {
        if (index < 0 || count < 0 || index > _count - count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(_items, index + count, _items, index, _count - index - count);
        _count -= count;
        if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(_items, _count, count);
    }

    public T[] ToArray()
    {
        var copy = new T[_count];
        Array.Copy(_items, copy, _count);
        return copy;
    }

    public Enumerator GetEnumerator() => new(this);

    // The framework's generic array helpers (Resize, AsSpan, ...) would be compiled per struct again.
    private void Grow()
    {
        var larger = new T[_items.Length * 2];
        Array.Copy(_items, larger, _count);
        _items = larger;
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator()
    {
        for (var i = 0; i < _count; i++) yield return _items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();

    public struct Enumerator(ValueList<T> list)
    {
        private int _index = -1;

        public readonly T Current => list._items[_index];

        public bool MoveNext() => ++_index < list._count;
    }
}
