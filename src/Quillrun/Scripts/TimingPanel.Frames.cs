namespace Quillrun;

/// <summary>When the timer needs frames of its own: the loop sleeps otherwise.</summary>
public sealed partial class TimingPanel
{
    /// <summary>A running clock's digits change all the time, so it is drawn at the display's rate.</summary>
    protected override bool WantsFrames => Run.IsClockRunning;
}
