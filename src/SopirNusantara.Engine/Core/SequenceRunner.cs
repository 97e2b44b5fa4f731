/*
 * Drives iterators that yield a Wait to say when they want to go on. Start runs the first part at
 * once through Advance and keeps the sequence only if it is still running; Resume then asks IsDue
 * about each one and advances those whose wait is over. Advance records the new wait along with
 * the frame and time it began, which IsDue compares with the clock later. Stopped sequences stay
 * listed until the end of a Resume pass, which removes them.
 */
namespace SopirNusantara.Engine.Core;

/// <summary>Keeps the engine's timed sequences and resumes them once per frame (and at the end of the frame).</summary>
public sealed class SequenceRunner
{
    private readonly GameEngine _engine;
    private readonly List<Sequence> _running = [];
    private readonly List<Sequence> _added = [];

    internal SequenceRunner(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Includes sequences that were stopped but not yet swept out by Resume.
    /// </summary>
    public int Count => _running.Count + _added.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new Sequence(owner, routine);
        // The caller still gets a sequence object, already ended, and no part of the routine has
        // run.
        if (!owner.IsActiveAndEnabled)
        {
            _engine.Log.Warning($"A sequence of {owner} was not started: the component is not active.");
            seq.IsRunning = false;
            return seq;
        }
        // The first part runs inside the call that starts the sequence.
        Advance(seq);
        if (seq.IsRunning) _added.Add(seq);
        return seq;
    }

    internal void StopAll(Component owner)
    {
        foreach (Sequence s in _running) if (s.Owner == owner) s.Stop();
        foreach (Sequence s in _added) if (s.Owner == owner) s.Stop();
    }

    /// <summary>Resumes the sequences that are due; endOfFrame picks those waiting for the end of the frame.</summary>
    internal void Resume(bool endOfFrame)
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Sequence s = _running[i];
            if (!s.IsRunning) continue;
            // An inactive owner ends the sequence for good; it does not pause until the owner is
            // active again.
            if (!s.Owner.IsActiveAndEnabled)
            {
                s.Stop();
                continue;
            }
            if (IsDue(s, endOfFrame)) Advance(s);
        }
        _running.RemoveAll(static s => !s.IsRunning);
    }

    private bool IsDue(Sequence s, bool endOfFrame)
    {
        Wait w = s.Current;
        // A wait begun in frame 10 can end at the close of frame 10, hence <=. NextFrame below
        // needs a strictly later frame, so 11 at the earliest.
        if (endOfFrame) return w.WaitKind == Wait.Kind.EndOfFrame && s.ResumeFrame <= _engine.Time.FrameCount;
        switch (w.WaitKind)
        {
            case Wait.Kind.NextFrame:
                return _engine.Time.FrameCount > s.ResumeFrame;
            case Wait.Kind.Seconds:
                return _engine.Time.ElapsedExact >= s.ResumeAt - GameTime.Epsilon;
            case Wait.Kind.Until:
                try
                {
                    return w.Condition!();
                }
                catch (Exception e)
                {
                    _engine.Log.Error($"{s.Owner.GetType().Name} on '{s.Owner.Owner.Path}': sequence condition failed: {e.Message}");
                    s.Stop();
                    return false;
                }
            case Wait.Kind.Sequence:
                // Waits for the inner sequence to end in whatever way, whether finished, failed or
                // stopped.
                return !w.Inner!.IsRunning;
            default:
                return false;
        }
    }

    private void Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Routine.MoveNext();
        }
        catch (Exception e)
        {
            _engine.ReportHookError(s.Owner, "sequence", e);
            more = false;
        }
        // The routine's own code may have stopped the sequence during MoveNext, so no new wait is
        // recorded for it.
        if (!more || !s.IsRunning)
        {
            s.IsRunning = false;
            return;
        }
        s.Current = s.Routine.Current;
        s.ResumeFrame = _engine.Time.FrameCount;
        // Counts from the moment of resuming, so lateness carries over: resumed at 2.01 with a
        // wait of 1 second, it is due at 3.01.
        if (s.Current.WaitKind == Wait.Kind.Seconds) s.ResumeAt = _engine.Time.ElapsedExact + s.Current.SecondsValue;
    }

    internal void Clear()
    {
        foreach (Sequence s in _running) s.Stop();
        foreach (Sequence s in _added) s.Stop();
        _running.Clear();
        _added.Clear();
    }
}
