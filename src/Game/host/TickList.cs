namespace Qelvar.GameCore;

/// <summary>
/// The components that get one kind of per-frame call (update, late update, or their start), in the order they were added. A pass walks the list by
/// index up to the count it had when it began, so components added during the pass wait for the next one. A
/// component removed during a pass leaves an empty slot (the pass skips it, and nobody after it is skipped);
/// the slots are closed up when the pass ends. This is what a copy of the list per frame gave, without the copy.
/// </summary>
internal sealed class TickList
{
    Component?[] _items = new Component?[16];
    int _count;
    bool _inPass;
    bool _holes;

    public int Count => _count;

    /// <summary>The component in a slot; null for a slot emptied during the pass.</summary>
    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
    }

    /// <summary>Takes a component out (by identity); during a pass its slot is only emptied.</summary>
    public void Remove(Component c)
    {
        int i = IndexOf(c);
        if (i < 0) return;
        if (_inPass)
        {
            _items[i] = null;
            _holes = true;
            return;
        }
        _count--;
        Array.Copy(_items, i + 1, _items, i, _count - i);
        _items[_count] = null;
    }

    /// <summary>Takes out the component in a slot of the running pass.</summary>
    public void Take(int index)
    {
        if (!_inPass) throw new InvalidOperationException("Slots are taken only during a pass.");
        _items[index] = null;
        _holes = true;
    }

    int IndexOf(Component c)
    {
        var items = _items;
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(items[i], c)) return i;
        return -1;
    }

    /// <summary>Starts a pass; returns the number of slots it walks.</summary>
    public int BeginPass()
    {
        if (_inPass) throw new InvalidOperationException("A pass over the list is already running.");
        _inPass = true;
        return _count;
    }

    /// <summary>Ends the pass and closes up the slots emptied during it, keeping the order.</summary>
    public void EndPass()
    {
        _inPass = false;
        if (!_holes) return;
        _holes = false;
        int kept = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) _items[kept++] = c;
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
    }
}
