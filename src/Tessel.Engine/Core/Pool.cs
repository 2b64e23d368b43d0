using System.Collections;

namespace Tessel.Engine;

/// <summary>
/// A free list of reusable objects. <see cref="Take"/> hands out a pooled object, or a new one
/// from the factory when the pool is empty; <see cref="Return"/> puts one back. Last returned,
/// first taken by default; <see cref="PoolOrder.FirstInFirstOut"/> hands out the longest-waiting
/// object instead. Listed in the order the objects were returned, oldest first.
/// </summary>
/// <typeparam name="T">The pooled objects.</typeparam>
public sealed class Pool<T> : IReadOnlyList<T>
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onTake;
    private readonly Action<T>? _onReturn;
    private T[] _items = new T[4];
    private int _head;
    private int _count;

    /// <param name="create">Makes a new object when the pool is empty.</param>
    /// <param name="order">Which pooled object is handed out next.</param>
    /// <param name="onTake">Wakes a pooled object as it is handed out again (not a new one).</param>
    /// <param name="onReturn">Puts an object to rest as it comes back.</param>
    public Pool(Func<T> create, PoolOrder order = PoolOrder.LastInFirstOut, Action<T>? onTake = null, Action<T>? onReturn = null)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
        Order = order;
        _onTake = onTake;
        _onReturn = onReturn;
    }

    /// <summary>Which pooled object is handed out next.</summary>
    public PoolOrder Order { get; }

    /// <summary>Objects waiting in the pool.</summary>
    public int Count => _count;

    /// <summary>The pooled object at <paramref name="index"/>, 0 being the one returned longest ago.</summary>
    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[(_head + index) % _items.Length];
        }
    }

    /// <summary>The next pooled object in the order of the pool, woken by the take hook; a new one when the pool is empty.</summary>
    public T Take()
    {
        if (_count == 0) return _create();
        T item;
        if (Order == PoolOrder.FirstInFirstOut)
        {
            item = _items[_head];
            _items[_head] = default!;
            _head = (_head + 1) % _items.Length;
        }
        else
        {
            var last = (_head + _count - 1) % _items.Length;
            item = _items[last];
            _items[last] = default!;
        }

        _count--;
        _onTake?.Invoke(item);
        return item;
    }

    /// <summary>Puts <paramref name="item"/> to rest with the return hook and keeps it for the next take.</summary>
    public void Return(T item)
    {
        _onReturn?.Invoke(item);
        if (_count == _items.Length) Grow();
        _items[(_head + _count) % _items.Length] = item;
        _count++;
    }

    /// <summary>Takes <paramref name="count"/> objects (making those the pool lacks) and returns them in the order taken, so later takes make none.</summary>
    public void Prewarm(int count)
    {
        var taken = new T[Math.Max(count, 0)];
        for (var i = 0; i < taken.Length; i++) taken[i] = Take();
        foreach (var item in taken) Return(item);
    }

    /// <summary>Forgets every pooled object (they are neither woken nor destroyed).</summary>
    public void Clear()
    {
        Array.Clear(_items);
        _head = 0;
        _count = 0;
    }

    /// <summary>The pooled objects, oldest returned first.</summary>
    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Grow()
    {
        var bigger = new T[_items.Length * 2];
        for (var i = 0; i < _count; i++) bigger[i] = this[i];
        _items = bigger;
        _head = 0;
    }
}
