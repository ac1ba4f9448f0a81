using System.Collections.Concurrent;
using Quillrun.Engine;

namespace Quillrun.Desktop.Remote;

/// <summary>
/// Where network commands meet the loop: lines are queued with their arrival stamps and handled
/// inside frames, a few milliseconds' worth per frame, so a client that floods the server slows
/// only itself. Each command carries its stamp, so one handled a frame later still acts as of its arrival.
/// </summary>
internal sealed class RemoteLoop
{
    /// <summary>The share of a frame that commands may take; the rest wait for the next frame.</summary>
    private const long BudgetNs = 2_000_000;

    private readonly ConcurrentQueue<(ControlConnection From, ControlRequest Request, long StampNs)> _inbox = new();
    private readonly MainThreadDispatcher _dispatcher;
    private readonly IClock _clock;
    private readonly IRemoteTimer _timer;
    private int _posted;

    public RemoteLoop(MainThreadDispatcher dispatcher, IClock clock, IRemoteTimer timer)
    {
        (_dispatcher, _clock, _timer) = (dispatcher, clock, timer);
    }

    public IClock Clock => _clock;

    /// <summary>Called on the loop after commands have been handled (the overlay shows their result at once).</summary>
    public Action? Handled { get; set; }

    /// <summary>From a connection's thread: the line is handled in a frame, in arrival order.</summary>
    public void Enqueue(ControlConnection from, ControlRequest request, long stampNs)
    {
        _inbox.Enqueue((from, request, stampNs));
        if (Interlocked.Exchange(ref _posted, 1) == 0) _dispatcher.Post(Drain);
    }

    /// <summary>Runs <paramref name="read"/> inside a frame and hands its result back to the calling thread.</summary>
    public Task<T> OnLoop<T>(Func<IRemoteTimer, T> read)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _dispatcher.Post(() =>
        {
            try { result.SetResult(read(_timer)); }
            catch (Exception e) { result.SetException(e); }
        });
        return result.Task;
    }

    private void Drain()
    {
        Volatile.Write(ref _posted, 0);
        var until = _clock.NowNanoseconds + BudgetNs;
        var any = false;
        while (_inbox.TryDequeue(out var item))
        {
            any = true;
            try { Handle(item.From, item.Request, item.StampNs); }
            finally { item.From.Done(); }
            if (_clock.NowNanoseconds < until || _inbox.IsEmpty) continue;
            if (Interlocked.Exchange(ref _posted, 1) == 0) _dispatcher.Post(Drain);
            break;
        }
        if (any) Handled?.Invoke();
    }

    private void Handle(ControlConnection from, ControlRequest request, long stampNs)
    {
        if (request.IsQuery) from.Reply(ControlReplies.Answer(request, _timer.Read(stampNs, request.Argument)));
        else _timer.Perform(request, stampNs);
    }
}
