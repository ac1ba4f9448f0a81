namespace Quillrun;

/// <summary>While on show, the timer takes the desktop's bound keys as well (see <see cref="TimerKeys"/>).</summary>
public sealed partial class TimingPanel : ITimerControls
{
    protected override void OnEnable() => TimerKeys.Current = this;

    protected override void OnDisable()
    {
        if (TimerKeys.Current == this) TimerKeys.Current = null;
    }
}
