using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// Where the desktop's bound keys (heard even while another window has the focus) reach the timer:
/// a façade over the screen manager's <see cref="TimerCommands"/>, which decides whether the timer may act.
/// </summary>
public static class TimerKeys
{
    private static TimerCommands? Commands => ScreenManager.Instance?.Commands;

    /// <summary>The timer on show, as the command entry holds it.</summary>
    public static ITimerControls? Current
    {
        get => Commands?.Timer;
        set
        {
            if (Commands is { } commands) commands.Timer = value;
        }
    }

    /// <summary>The command a bound key stands for: pressed, or (for the touch area) released.</summary>
    public static TimerCommand? CommandFor(KeyAction action, bool down) => action switch
    {
        KeyAction.TouchArea => down ? TimerCommand.Press : TimerCommand.Release,
        _ when !down => null,
        KeyAction.Split => TimerCommand.StartOrSplit,
        KeyAction.Skip => TimerCommand.Skip,
        KeyAction.Unsplit => TimerCommand.Unsplit,
        KeyAction.PauseResume => TimerCommand.PauseOrResume,
        KeyAction.Reset => TimerCommand.Reset,
        KeyAction.UndoReset => TimerCommand.UndoReset,
        _ => null,
    };

    /// <summary>Performs a bound key's press or release on the process's app; false when no timer is there to take it.</summary>
    public static bool Perform(KeyAction action, bool down, long timestampNs) =>
        ScreenManager.Instance is { } screens && Perform(screens, action, down, timestampNs);

    /// <summary>
    /// Performs a bound key's press or release in the app of <paramref name="screens"/>; false when no
    /// timer is there to take it. While the question a reset asked is open, its press answers it
    /// instead (the key heard from any window).
    /// </summary>
    public static bool Perform(ScreenManager screens, KeyAction action, bool down, long timestampNs)
    {
        if (down && screens.AnswerByBoundKey(action)) return true;
        var commands = screens.Commands;
        if (!commands.CanAct) return false;
        if (CommandFor(action, down) is { } command) commands.Perform(command, timestampNs);
        return true;
    }
}
