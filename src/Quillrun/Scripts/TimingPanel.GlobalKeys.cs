namespace Quillrun;

/// <summary>While on show, the timer is the one the command entry drives (see <see cref="TimerCommands"/>).</summary>
public sealed partial class TimingPanel : ITimerControls
{
    protected override void OnEnable() => Manager.Commands.Timer = this;

    protected override void OnDisable()
    {
        if (this.FindServices()?.Screens is { } manager && manager.Commands.Timer == this) manager.Commands.Timer = null;
    }
}
