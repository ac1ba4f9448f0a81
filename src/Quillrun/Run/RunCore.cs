using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// One timed attempt at a category, with no scene in it: the state, the run clock, the segment under
/// way and the times so far, driven by commands that each take the timestamp of the input that caused
/// them. A press on the touch area counts from the moment it went down: an action taken on its release
/// subtracts the time it was held. The view (<see cref="TimingPanel"/>) and every other reader follow
/// <see cref="Changed"/>.
/// </summary>
public sealed class RunCore
{
    /// <summary>A press held longer than this (in whole milliseconds) opens the action menu.</summary>
    public const int HoldTimeoutMs = 300;

    /// <summary>Presses are ignored in the frame of a return from the background and this many after it.</summary>
    public const int FramesIgnoredAfterReturn = 4;

    private readonly Func<long> _frameCount;
    private readonly ILog? _log;
    /// <summary>How long after a reset the run it threw away can be had back.</summary>
    public static readonly long UndoResetNs = 30_000_000_000;

    // Replaced, not reset, when a run is kept for undo: the kept one goes on as it was.
    private Engine.Stopwatch _stopwatch;
    private KeptRun? _kept;
    private readonly Engine.Stopwatch _holdWatch;
    private readonly List<double> _segmentTimes = new();
    private readonly List<double> _splitTimes = new();
    private UserDataCategory _category = new();
    private double _startDelay;
    private bool _inBackground;

    // Far enough back that no frame counts as just after a return before the app has been away.
    private long _returnFrame = long.MinValue / 2;

    public RunCore(IClock clock, Func<long> frameCount, ILog? log = null)
    {
        Clock = clock;
        _frameCount = frameCount;
        _log = log;
        _stopwatch = new Engine.Stopwatch(clock);
        _holdWatch = new Engine.Stopwatch(clock);
        Records = new RunRecords(this);
    }

    /// <summary>Raised after every change of the run, on the loop's thread.</summary>
    public event Action<RunChange>? Changed;

    public IClock Clock { get; }
    public RunRecords Records { get; }
    public UserDataCategory Category => _category;
    public MenuState State { get; private set; }

    /// <summary>True once the run time has passed zero; before that only Pause and Reset are offered.</summary>
    public bool IsOffsetComplete { get; private set; }

    /// <summary>True from Finish until an Unsplit or the next reset: the run time is frozen at the sum of the segment times.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True while the run clock runs (it keeps running once complete, for Unsplit).</summary>
    public bool IsClockRunning => _stopwatch.IsRunning;

    public int SegmentIndex { get; private set; }

    /// <summary>The finished segments' times in order; 0 marks a skipped segment.</summary>
    public IReadOnlyList<double> SegmentTimes => _segmentTimes;

    /// <summary>The run time at the end of each finished segment; 0 for a skipped one.</summary>
    public IReadOnlyList<double> SplitTimes => _splitTimes;

    /// <summary>Where a press on the touch area stands.</summary>
    public ButtonMenuState PressState { get; private set; }

    /// <summary>What the menu offers now, the touch area's action first.</summary>
    public IReadOnlyList<ButtonAction> Offered => OffersIn(State);

    public bool IsLastSegment => SegmentIndex >= _category.segments.Count - 1;

    public bool Offers(ButtonAction action) => Offered.Contains(action);

    /// <summary>Back to Ready on <paramref name="category"/>, with no times.</summary>
    public void Begin(UserDataCategory category)
    {
        _category = category;
        SegmentIndex = 0;
        _segmentTimes.Clear();
        _splitTimes.Clear();
        _stopwatch.Reset();
        IsComplete = false;
        IsOffsetComplete = false;
        PressState = ButtonMenuState.NoSelection;
        _startDelay = 0;
        SetState(MenuState.Ready, RunChange.Reset);
    }

    /// <summary>The run time and the current segment's time as they stood at a clock reading.</summary>
    public void TimeAt(long atNanoseconds, out double runTime, out double segmentTime)
    {
        runTime = _stopwatch.ElapsedNanosecondsAt(atNanoseconds) / 1e9 + _category.startOffset + _startDelay;
        var sum = 0.0;
        foreach (var t in _segmentTimes) sum += t;
        if (IsComplete)
        {
            runTime = sum;
            segmentTime = _segmentTimes[^1];
        }
        else
        {
            segmentTime = runTime - sum;
        }
    }

    public double RunTimeAt(long atNanoseconds)
    {
        TimeAt(atNanoseconds, out var runTime, out _);
        return runTime;
    }

    public double RunTimeNow => RunTimeAt(Clock.NowNanoseconds);

    // The press on the touch area.

    /// <summary>Whether presses are ignored now: in the background, and in the frame of the return and the 4 after it.</summary>
    public bool IgnoresPresses()
    {
        if (_inBackground)
        {
            _log?.Write("paused so ignore");
            return true;
        }
        if (_frameCount() - _returnFrame > FramesIgnoredAfterReturn) return false;
        _log?.Write("just unpaused so ignore");
        return true;
    }

    /// <summary>The app went to the background or came back; the run clock goes on either way.</summary>
    public void SetInBackground(bool inBackground)
    {
        _inBackground = inBackground;
        if (!inBackground) _returnFrame = _frameCount();
    }

    /// <summary>A press went down at <paramref name="pressTimestampNs"/>: the hold is measured from there.</summary>
    public void BeginHold(long pressTimestampNs)
    {
        PressState = ButtonMenuState.WaitingForTimeout;
        _holdWatch.Reset();
        _holdWatch.Start(pressTimestampNs);
    }

    /// <summary>Whether a press held until <paramref name="atNanoseconds"/> has been held past the time-out; exactly at it is still a short press.</summary>
    public bool HoldTimedOutAt(long atNanoseconds) => _holdWatch.ElapsedNanosecondsAt(atNanoseconds) / 1_000_000 > HoldTimeoutMs;

    /// <summary>The hold opened the menu: an action chosen from it counts from its release, not from the press.</summary>
    public void OpenMenu()
    {
        _holdWatch.Reset();
        PressState = ButtonMenuState.TimeoutComplete;
    }

    /// <summary>The press is released; an action it causes counts from when it went down.</summary>
    public void EndPress() => PressState = ButtonMenuState.NoSelection;

    /// <summary>A command that is no release (a key, another program) overtakes any press: it counts from its own stamp.</summary>
    public void DropPress()
    {
        PressState = ButtonMenuState.NoSelection;
        _holdWatch.Reset();
    }

    /// <summary>The press's hold ends at the action it caused.</summary>
    public void StopHold(long timestampNs) => _holdWatch.Stop(timestampNs);

    // The commands. Each acts as of its timestamp, the moment its input happened.

    /// <summary>
    /// Performs one of the menu's actions as of <paramref name="timestampNs"/>. Reset and Discard
    /// only pause here: whether the records are asked about first is the screen's (see <see cref="SegsPanel.OnClickResetButton"/>).
    /// The next comparison leaves the run as it is: the comparison is the screen's.
    /// </summary>
    public void Perform(ButtonAction action, long timestampNs)
    {
        StopHold(timestampNs);
        switch (action)
        {
            case ButtonAction.Start: Start(timestampNs); break;
            case ButtonAction.Split: Split(timestampNs); break;
            case ButtonAction.Finish: Finish(timestampNs); break;
            case ButtonAction.Skip: Skip(); break;
            case ButtonAction.Unsplit: Unsplit(); break;
            case ButtonAction.Pause: Pause(timestampNs); break;
            case ButtonAction.Reset: Pause(timestampNs); break;
            case ButtonAction.Resume: Resume(timestampNs); break;
            case ButtonAction.Save: Save(); break;
            case ButtonAction.Discard: break;
            case ButtonAction.UndoReset: UndoReset(timestampNs); break;
            case ButtonAction.NextComparison: break;
            default: throw new ArgumentOutOfRangeException(nameof(action), action, "unknown ButtonAction.");
        }
    }

    /// <summary>Starts the clock; a start by a release counts from the press.</summary>
    public void Start(long timestampNs)
    {
        StopHold(timestampNs);
        _kept = null;
        _stopwatch.Start(timestampNs);
        _startDelay = _holdWatch.Elapsed;
        SetState(MenuState.Running, RunChange.Started);
    }

    /// <summary>Finishes the segment under way and moves to the next.</summary>
    public void Split(long timestampNs)
    {
        TakeSplit(timestampNs);
        SegmentIndex++;
        SetState(MenuState.Running, RunChange.Split);
    }

    /// <summary>Finishes the last segment: the run is complete.</summary>
    public void Finish(long timestampNs)
    {
        TakeSplit(timestampNs);
        IsComplete = true;
        SetState(MenuState.Complete, RunChange.Finished);
    }

    /// <summary>The current segment's time, placed where the press went down: the held time belongs to the next segment.</summary>
    private void TakeSplit(long timestampNs)
    {
        StopHold(timestampNs);
        TimeAt(timestampNs, out var runTime, out var segmentTime);
        var delay = _holdWatch.Elapsed;
        _log?.Write("buttonDelayTime: " + _holdWatch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture));
        _segmentTimes.Add(segmentTime - delay);
        _splitTimes.Add(runTime - delay);
    }

    public void Skip()
    {
        _segmentTimes.Add(0);
        _splitTimes.Add(0);
        SegmentIndex++;
        SetState(MenuState.Running, RunChange.Skipped);
    }

    /// <summary>Reopens the last finished segment (after Finish, the last segment itself); its time is lost.</summary>
    public void Unsplit()
    {
        if (IsComplete) IsComplete = false;
        else SegmentIndex--;
        _segmentTimes.RemoveAt(SegmentIndex);
        _splitTimes.RemoveAt(SegmentIndex);
        SetState(MenuState.Running, RunChange.Unsplit);
    }

    public void Pause(long timestampNs)
    {
        StopHold(timestampNs);
        _stopwatch.Stop(timestampNs);
        SetState(MenuState.Paused, RunChange.Paused);
    }

    public void Resume(long timestampNs)
    {
        StopHold(timestampNs);
        _stopwatch.Start(timestampNs);
        SetState(MenuState.Running, RunChange.Resumed);
    }

    /// <summary>Writes the run into the category's records (the caller stores them); the run is then begun anew.</summary>
    public void Save()
    {
        _kept = null;
        Records.Apply();
        Changed?.Invoke(RunChange.Saved);
        Begin(_category);
    }

    /// <summary>Throws the run away: back to Ready on the same category.</summary>
    public void Reset() => Begin(_category);

    /// <summary>
    /// Keeps the run as it stands for <see cref="UndoReset"/>, for a while after <paramref name="atNanoseconds"/>,
    /// before a reset throws it away. A new start or a save forgets it.
    /// </summary>
    public void KeepForUndo(long atNanoseconds)
    {
        if (State == MenuState.Ready) return;
        _kept = new KeptRun(_category, [.. _segmentTimes], [.. _splitTimes], _stopwatch, _startDelay, IsComplete, IsOffsetComplete, SegmentIndex, State, atNanoseconds);
        _stopwatch = new Engine.Stopwatch(Clock);
    }

    /// <summary>True while the last reset can be undone: the run it threw away is kept, not too long ago, and no new run began.</summary>
    public bool CanUndoResetAt(long atNanoseconds) =>
        _kept is { } kept && State == MenuState.Ready && kept.Category == _category && atNanoseconds - kept.ResetAtNs <= UndoResetNs;

    /// <summary>Brings back the run the last reset threw away, as it stood: paused, or finished with its clock going on.</summary>
    public bool UndoReset(long atNanoseconds)
    {
        if (!CanUndoResetAt(atNanoseconds)) return false;
        var kept = _kept!;
        _kept = null;
        _segmentTimes.Clear();
        _splitTimes.Clear();
        _segmentTimes.AddRange(kept.SegmentTimes);
        _splitTimes.AddRange(kept.SplitTimes);
        _stopwatch = kept.Stopwatch;
        _startDelay = kept.StartDelay;
        IsComplete = kept.IsComplete;
        IsOffsetComplete = kept.IsOffsetComplete;
        SegmentIndex = kept.SegmentIndex;
        SetState(kept.State, RunChange.ResetUndone);
        return true;
    }

    /// <summary>
    /// Takes up a run from elsewhere (one the app lost when it ended) on the category begun: its segments'
    /// times, and a clock that reads <paramref name="runTime"/> at <paramref name="atNanoseconds"/> and goes on
    /// from there, or stands still when the run was paused. A run with every segment done is complete.
    /// </summary>
    public void Restore(IReadOnlyList<double> segmentTimes, IReadOnlyList<double> splitTimes, double runTime, bool paused, long atNanoseconds)
    {
        var n = Math.Min(_category.segments.Count, segmentTimes.Count);
        _segmentTimes.Clear();
        _splitTimes.Clear();
        for (var i = 0; i < n; i++)
        {
            _segmentTimes.Add(segmentTimes[i]);
            _splitTimes.Add(splitTimes[i]);
        }
        _kept = null;
        _startDelay = 0;
        _stopwatch.Reset();
        _stopwatch.Start(atNanoseconds - (long)Math.Round((runTime - _category.startOffset) * 1e9));
        IsComplete = n > 0 && n == _category.segments.Count;
        SegmentIndex = IsComplete ? n - 1 : n;
        IsOffsetComplete = runTime >= 0;
        if (paused && !IsComplete) _stopwatch.Stop(atNanoseconds);
        SetState(IsComplete ? MenuState.Complete : paused ? MenuState.Paused : MenuState.Running, RunChange.Restored);
    }

    private sealed record KeptRun(UserDataCategory Category, double[] SegmentTimes, double[] SplitTimes, Engine.Stopwatch Stopwatch,
        double StartDelay, bool IsComplete, bool IsOffsetComplete, int SegmentIndex, MenuState State, long ResetAtNs);

    /// <summary>
    /// Marks the start offset complete once the run time passes zero, so splitting is offered. A press
    /// under way belongs to the menu it went down on: rebuilding that menu would lose the release, or turn a
    /// press from before zero into a split at a negative time. True when it changed now.
    /// </summary>
    public bool CheckOffsetComplete(long atNanoseconds)
    {
        if (IsOffsetComplete || PressState != ButtonMenuState.NoSelection) return false;
        if (RunTimeAt(atNanoseconds) < 0) return false;
        IsOffsetComplete = true;
        if (State == MenuState.Running) SetState(MenuState.Running, RunChange.OffsetCompleted);
        return true;
    }

    private void SetState(MenuState state, RunChange change)
    {
        State = state;
        Changed?.Invoke(change);
    }

    /// <summary>
    /// What the menu offers in <paramref name="state"/> at the segment under way, the touch area's action first.
    /// The next comparison comes last, before the start and while paused: the running column is full
    /// (up to five bands, which a sixth would squeeze below a finger's height in a landscape window), and key C serves there.
    /// </summary>
    public ButtonAction[] OffersIn(MenuState state) => state switch
    {
        MenuState.Ready when CanUndoResetAt(Clock.NowNanoseconds) => [ButtonAction.Start, ButtonAction.UndoReset, ButtonAction.NextComparison],
        MenuState.Ready => [ButtonAction.Start, ButtonAction.NextComparison],
        MenuState.Running when !IsOffsetComplete => [ButtonAction.Pause, ButtonAction.Reset],
        MenuState.Running => RunningOffers(),
        MenuState.Paused => [ButtonAction.Resume, ButtonAction.Reset, ButtonAction.NextComparison],
        MenuState.Complete => [ButtonAction.Save, ButtonAction.Discard, ButtonAction.Unsplit],
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "unknown MenuState."),
    };

    private ButtonAction[] RunningOffers()
    {
        var offers = new List<ButtonAction> { IsLastSegment ? ButtonAction.Finish : ButtonAction.Split };
        if (!IsLastSegment) offers.Add(ButtonAction.Skip);
        if (SegmentIndex > 0) offers.Add(ButtonAction.Unsplit);
        offers.AddRange([ButtonAction.Pause, ButtonAction.Reset]);
        return offers.ToArray();
    }
}
