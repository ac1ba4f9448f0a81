using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// Writes the run into the history as it happens, from the run core's changes: an attempt begun at the
/// start, each split, skip and unsplit, each pause and resume, and how it ended. Times of day come from
/// the run's own clock, laid on the wall clock once, so they keep the run's intervals exactly.
/// </summary>
public sealed class RunJournal : IDisposable
{
    private readonly RunCore _run;
    private readonly Func<HistoryStore> _store;
    private readonly DateTime _utcAtStart;
    private readonly long _clockAtStart;
    private Attempt? _attempt;
    private Attempt? _lastReset;
    private Attempt? _adopting;
    private bool _wasComplete;

    public RunJournal(RunCore run, Func<HistoryStore> store)
    {
        _run = run;
        _store = store;
        _utcAtStart = DateTime.UtcNow;
        _clockAtStart = run.Clock.NowNanoseconds;
        run.Changed += OnChanged;
    }

    /// <summary>The attempt under way; null in Ready.</summary>
    public Attempt? Current => _attempt;

    /// <summary>Now, on the run's clock.</summary>
    public DateTime UtcNow => _utcAtStart.AddTicks((_run.Clock.NowNanoseconds - _clockAtStart) / 100);

    /// <summary>The run the core is about to restore is this attempt, already in the history: it goes on, nothing is begun.</summary>
    public void Adopt(Attempt attempt) => _adopting = attempt;

    /// <summary>Stops following the run.</summary>
    public void Dispose() => _run.Changed -= OnChanged;

    private void OnChanged(RunChange change)
    {
        var store = _store();
        var now = UtcNow;
        switch (change)
        {
            case RunChange.Started:
                var sinceStart = _run.RunTimeNow - _run.Category.startOffset;
                _attempt = store.Begin(_run.Category, now.AddSeconds(-Math.Max(0, sinceStart)), now.AddSeconds(-_run.RunTimeNow));
                _lastReset = null;
                break;
            case RunChange.Split or RunChange.Skipped or RunChange.Finished when _attempt is not null:
                store.AddSegment(_attempt, _run.SegmentTimes[^1], _run.SplitTimes[^1]);
                break;
            case RunChange.Unsplit when _attempt is not null:
                store.RemoveSegment(_attempt);
                break;
            case RunChange.Paused when _attempt is not null:
                store.Pause(_attempt, now);
                break;
            case RunChange.Resumed when _attempt is not null:
                store.Resume(_attempt, now);
                break;
            case RunChange.Saved when _attempt is not null:
                store.End(_attempt, _run.IsComplete ? AttemptEnd.Finished : AttemptEnd.Reset, now);
                _attempt = null;
                break;
            case RunChange.Reset when _attempt is not null:
                store.End(_attempt, _wasComplete ? AttemptEnd.Discarded : AttemptEnd.Reset, now);
                (_lastReset, _attempt) = (_attempt, null);
                break;
            case RunChange.ResetUndone when _lastReset is not null:
                store.Reopen(_lastReset);
                (_attempt, _lastReset) = (_lastReset, null);
                break;
            case RunChange.Restored:
                (_attempt, _adopting) = (_adopting, null);
                break;
        }
        _wasComplete = _run.IsComplete;
    }
}
