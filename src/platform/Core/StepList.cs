namespace GulpCity.Platform;

/// <summary>
/// The components of one step, kept in their declared update order (then in the order added).
/// A component added out of order marks the list, and the list is sorted before its next walk,
/// never during one.
/// </summary>
internal sealed class StepList
{
    private readonly List<Component> _items = [];
    private bool _unsorted;

    public int Count => _items.Count;
    public Component this[int index] => _items[index];

    public void Add(Component c)
    {
        if (_items.Count > 0 && Comes(c, _items[^1]) < 0) _unsorted = true;
        _items.Add(c);
    }

    /// <summary>Restores the declared order; call only between walks.</summary>
    public void Order()
    {
        if (!_unsorted) return;
        _unsorted = false;
        _items.Sort(Comes);
    }

    public void RemoveDestroyed() => _items.RemoveAll(static c => c.IsDestroyed);

    // The sequence number breaks ties, which keeps the sort stable.
    private static int Comes(Component a, Component b) =>
        a.UpdateOrder != b.UpdateOrder ? a.UpdateOrder.CompareTo(b.UpdateOrder) : a.Sequence.CompareTo(b.Sequence);
}
