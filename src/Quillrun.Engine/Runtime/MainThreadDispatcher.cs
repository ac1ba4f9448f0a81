namespace Quillrun.Engine;

/// <summary>
/// The synchronization context of the frame loop: continuations of awaited work are queued here and
/// run inside the next frame, on the loop's thread.
/// </summary>
public sealed class MainThreadDispatcher : SynchronizationContext
{
    private readonly object _gate = new();
    private Queue<(SendOrPostCallback, object?)> _queue = new();
    private Queue<(SendOrPostCallback, object?)> _running = new();
    private readonly ILog _log;

    private readonly List<Action> _afterShown = new();
    private readonly int _loopThread = Environment.CurrentManagedThreadId;

    /// <summary>Made on the loop's thread.</summary>
    public MainThreadDispatcher(ILog log) => _log = log;

    public int Pending { get { lock (_gate) return _queue.Count; } }

    /// <summary>Called after each post, on the posting thread: a host whose loop sleeps while idle wakes it here.</summary>
    public Action? WakeUp { get; set; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Enqueue((d, state));
        WakeUp?.Invoke();
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("the frame loop does not block on other threads");

    public override SynchronizationContext CreateCopy() => this;

    public void Post(Action action) => Post(_ => action(), null);

    /// <summary>
    /// Wakes another thread for work the loop handed it (a log line, a history entry) once the frame
    /// being made is shown, not on the spot: waking a thread costs a press tens of microseconds
    /// before its pixels. Called off the loop's thread it wakes at once. The same wake asked for
    /// twice in a frame runs once.
    /// </summary>
    public void AfterShown(Action wake)
    {
        if (Environment.CurrentManagedThreadId != _loopThread)
        {
            wake();
            return;
        }
        if (!_afterShown.Contains(wake)) _afterShown.Add(wake);
    }

    /// <summary>On the loop's thread, once a frame is shown or before the loop waits: the wakes asked for meanwhile.</summary>
    public void RunAfterShown()
    {
        if (_afterShown.Count == 0) return;
        foreach (var wake in _afterShown)
        {
            try { wake(); }
            catch (Exception e) { _log.Write($"wake after the frame: {e}"); }
        }
        _afterShown.Clear();
    }

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    public void RunPending()
    {
        lock (_gate) (_queue, _running) = (_running, _queue);
        while (_running.Count > 0)
        {
            var (d, state) = _running.Dequeue();
            try { d(state); }
            catch (Exception e) { _log.Write($"main-thread continuation: {e}"); }
        }
    }
}
