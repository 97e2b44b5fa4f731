namespace SopirNusantara.Engine.Core;

/// <summary>
/// The components that take part in one kind of step, registered once at their start. Additions made during a
/// step join from the next one; disabled components stay listed and are skipped, removed ones are dropped.
/// </summary>
internal sealed class HookList
{
    private readonly List<Component> _items = [];
    private int _stale;

    public int Count => _items.Count;

    public void Add(Component c) => _items.Add(c);

    public void MarkStale() => _stale++;

    /// <summary>Snapshot count for this step; compacts first when entries went stale.</summary>
    public int BeginStep()
    {
        if (_stale > 0)
        {
            _items.RemoveAll(static c => c.State == ComponentState.Removed);
            _stale = 0;
        }
        return _items.Count;
    }

    public Component this[int index] => _items[index];

    public void Clear()
    {
        _items.Clear();
        _stale = 0;
    }
}
