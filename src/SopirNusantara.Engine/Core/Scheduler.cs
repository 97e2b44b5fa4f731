/*
 * Holds delayed calls against the engine's clock and invokes those that have come due. Add puts a
 * new entry in a waiting list, and RunDue merges that list into the main one before its pass, so a
 * call scheduled by a running action is first looked at in the next RunDue. Cancelling only flags
 * entries, in both lists; RunDue skips the flagged ones and sweeps them out after its loop.
 */
namespace SopirNusantara.Engine.Core;

/// <summary>Calls of components' own operations after a delay, once or repeating; run once per frame after the frame steps.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required Action Action;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    private readonly GameEngine _engine;
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _added = [];

    internal Scheduler(GameEngine engine) => _engine = engine;

    internal void Add(Component owner, Action action, float delay, float interval)
    {
        _added.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Due = _engine.Time.ElapsedExact + MathF.Max(0f, delay),
            Interval = interval,
        });
    }

    internal void CancelAll(Component owner)
    {
        foreach (Entry e in _entries) if (e.Owner == owner) e.Cancelled = true;
        foreach (Entry e in _added) if (e.Owner == owner) e.Cancelled = true;
    }

    /// <summary>
    /// Matches by delegate equality, so a newly made delegate for the same method on the same
    /// target still finds the entry.
    /// </summary>
    internal void Cancel(Component owner, Action action)
    {
        foreach (Entry e in _entries) if (e.Owner == owner && e.Action == action) e.Cancelled = true;
        foreach (Entry e in _added) if (e.Owner == owner && e.Action == action) e.Cancelled = true;
    }

    internal bool IsScheduled(Component owner, Action action)
    {
        foreach (Entry e in _entries) if (!e.Cancelled && e.Owner == owner && e.Action == action) return true;
        foreach (Entry e in _added) if (!e.Cancelled && e.Owner == owner && e.Action == action) return true;
        return false;
    }

    internal void RunDue()
    {
        if (_added.Count > 0)
        {
            _entries.AddRange(_added);
            _added.Clear();
        }
        double now = _engine.Time.ElapsedExact;
        int count = _entries.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            Entry e = _entries[i];
            if (e.Cancelled) { anyDone = true; continue; }
            if (e.Owner.IsRemoved) { e.Cancelled = true; anyDone = true; continue; }
            if (now < e.Due - GameTime.Epsilon) continue;
            // While the object is inactive, a due call is dropped; a repeating one keeps its cadence.
            if (!e.Owner.Owner.ActiveInHierarchy)
            {
                if (e.Interval > 0f) e.Due += e.Interval; else { e.Cancelled = true; anyDone = true; }
                continue;
            }
            // The next due time counts from the last one, not from now, so lateness does not add
            // up: due at 1.0 with interval 0.5 and run at 1.02, the entry is next due at 1.5.
            // Doing this before the call means that IsScheduled no longer finds a one-shot entry
            // while its action runs.
            if (e.Interval > 0f) e.Due += e.Interval;
            else { e.Cancelled = true; anyDone = true; }
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                _engine.ReportHookError(e.Owner, "scheduled call", ex);
            }
        }
        if (anyDone) _entries.RemoveAll(static x => x.Cancelled);
    }

    internal void Clear()
    {
        _entries.Clear();
        _added.Clear();
    }
}
