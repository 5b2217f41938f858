namespace Trackvale.Engine;

/// <summary>
/// The behaviours that have one hook (physics step, frame step, ...), in creation order, in a plain array the
/// runtime walks every frame: a behaviour without the hook costs that walk nothing. A behaviour that goes stays
/// in place (its <see cref="Behaviour.Removed"/> mark skips it) until <see cref="DropRemoved"/> at the end of
/// the frame, so a walk under way never sees the array shift.
/// </summary>
internal sealed class StepList
{
    private Behaviour[] _items = new Behaviour[16];
    private int _count;

    /// <summary>The array to walk from 0 up to <see cref="Count"/> as it was when the walk began.</summary>
    public Behaviour[] Items => _items;
    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = b;
    }

    /// <summary>Closes the gaps of removed behaviours, keeping the order of the rest.</summary>
    public void DropRemoved()
    {
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var b = _items[i];
            if (!b.Removed) _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
    }
}
