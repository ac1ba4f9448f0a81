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
