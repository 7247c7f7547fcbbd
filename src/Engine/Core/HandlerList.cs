namespace Engine;

/// <summary>
/// Components that take one per-frame handler, in the order they went live. Removal leaves a hole that the next
/// pass closes, so a handler may disable or destroy anything while the list is being walked.
/// </summary>
internal sealed class HandlerList
{
    Component?[] _items = new Component?[64];
    int _count;
    int _holes;
    readonly Func<Component, int> _getSlot;
    readonly Action<Component, int> _setSlot;

    public HandlerList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_getSlot(c) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _setSlot(c, _count);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = _getSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(c, -1);
        _holes++;
    }

    /// <summary>The live count at the start of a pass: components added during it wait for the next one.</summary>
    public int Snapshot() => _count;

    public Component? this[int i] => _items[i];

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            if (w != r) { _items[w] = c; _setSlot(c, w); }
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
