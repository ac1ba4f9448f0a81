namespace Quillrun.Desktop;

/// <summary>What the pacer drives: a clock, the frame the loop is due to run, and a wait on its events.</summary>
internal interface IPacedLoop
{
    long NowNs { get; }

    /// <summary>When a frame is due without new input: now or earlier for at once, long.MaxValue for never.</summary>
    long NextFrameDue();

    /// <summary>
    /// Input a frame must show at once arrived (a key, a press, a posted action), or the loop is
    /// ending; cleared by the loop when it starts the frame.
    /// </summary>
    bool InputWaiting { get; }

    /// <summary>Waits for events until <paramref name="deadlineNs"/> (long.MaxValue: no limit) and handles them; may return earlier.</summary>
    void WaitForEvents(long deadlineNs);
}

/// <summary>
/// When the loop runs its next frame. Frames that something wants (an animation, a running timer, a
/// change not drawn yet) come at the display's pace, one period after the last paced frame or when
/// they are due if later; input that arrives meanwhile gets a frame at once, between them, and leaves
/// that pace as it was. With nothing due the loop waits on its events.
/// </summary>
internal sealed class FramePacer(IPacedLoop loop, long periodNs)
{
    private long _nextPacedNs = long.MinValue;

    public long PeriodNs { get; set; } = periodNs;

    /// <summary>Waits until the next frame is to run; true when input called for it, false when it was due.</summary>
    public bool WaitForFrame()
    {
        while (true)
        {
            if (loop.InputWaiting) return true;
            var due = Math.Max(loop.NextFrameDue(), _nextPacedNs);
            if (due <= loop.NowNs) return false;
            loop.WaitForEvents(due);
        }
    }

    /// <summary>The frame <see cref="WaitForFrame"/> allowed is over; one for input leaves the pace alone unless it fell due.</summary>
    public void FrameDone(bool forInput)
    {
        var now = loop.NowNs;
        if (forInput && now < _nextPacedNs) return;
        _nextPacedNs = _nextPacedNs == long.MinValue ? now + PeriodNs : Math.Max(_nextPacedNs + PeriodNs, now);
    }
}
