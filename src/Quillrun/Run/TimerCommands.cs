using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The one way into the timer for every input source: the pointer, window keys, global keys, and any
/// other program or device. Whether the timer may act now (nothing such as a question, the icon picker
/// or an overlay covers it) is decided here, once. Commands from other threads are posted to the loop
/// with their stamp, so they act where the input happened, not where the loop saw it.
/// </summary>
public sealed class TimerCommands
{
    private readonly Func<bool> _covered;
    private readonly MainThreadDispatcher? _dispatcher;

    /// <param name="covered">True while something covers the timer.</param>
    /// <param name="dispatcher">The loop's dispatcher, for commands from other threads.</param>
    public TimerCommands(Func<bool> covered, MainThreadDispatcher? dispatcher = null)
    {
        _covered = covered;
        _dispatcher = dispatcher;
    }

    /// <summary>The timer on show, which registers itself; null while none is.</summary>
    public ITimerControls? Timer { get; set; }

    /// <summary>True while a timer is on show and nothing covers it.</summary>
    public bool CanAct => Timer is not null && !_covered();

    /// <summary>
    /// Performs <paramref name="command"/> as of <paramref name="timestampNs"/> on the loop's thread.
    /// False when no timer could take it (none on show, or covered) or the current menu does not offer it.
    /// </summary>
    public bool Perform(TimerCommand command, long timestampNs)
    {
        if (!CanAct) return false;
        var timer = Timer!;
        var t = timestampNs;
        switch (command)
        {
            case TimerCommand.Press: timer.PressTouchArea(t); return true;
            case TimerCommand.Release: timer.ReleaseTouchArea(t); return true;
            case TimerCommand.StartOrSplit:
                timer.PressTouchArea(t);
                timer.ReleaseTouchArea(t);
                return true;
            case TimerCommand.Start: return timer.PerformIfOffered(ButtonAction.Start, t);
            case TimerCommand.Split: return timer.PerformIfOffered(ButtonAction.Split, t) || timer.PerformIfOffered(ButtonAction.Finish, t);
            case TimerCommand.Skip: return timer.Skip(t);
            case TimerCommand.Unsplit: return timer.Unsplit(t);
            case TimerCommand.Pause: return timer.PerformIfOffered(ButtonAction.Pause, t);
            case TimerCommand.Resume: return timer.PerformIfOffered(ButtonAction.Resume, t);
            case TimerCommand.PauseOrResume: return timer.PauseOrResume(t);
            case TimerCommand.Reset: return timer.Reset(t);
            case TimerCommand.Save: return timer.PerformIfOffered(ButtonAction.Save, t);
            case TimerCommand.UndoReset: return timer.PerformIfOffered(ButtonAction.UndoReset, t);
            default: throw new ArgumentOutOfRangeException(nameof(command), command, "unknown TimerCommand.");
        }
    }

    /// <summary>From any thread: performs <paramref name="command"/> in the loop's next frame, as of its stamp.</summary>
    public void Post(TimerCommand command, long timestampNs)
    {
        if (_dispatcher is null) throw new InvalidOperationException("no loop to post timer commands to");
        _dispatcher.Post(() => Perform(command, timestampNs));
    }
}
