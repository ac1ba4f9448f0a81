using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The run, the timer's command entry and the input layers: every key, back press and timer command
/// is decided here once, in the drawing order of what covers what.
/// </summary>
public partial class ScreenManager
{
    /// <summary>The host's key bindings and reset setting (a desktop's); null where there are none.</summary>
    public IKeyBindings? KeyBindings;

    /// <summary>How the runner set up the run list, where the host keeps it (a desktop); else the usual look.</summary>
    public RunListSetup RunListSetup => (Platform?.Desktop as IRunListOptions)?.RunList ?? RunListSetup.Default;

    private RunCore? _run;
    private TimerCommands? _commands;
    private InputLayers? _layers;

    /// <summary>The run being timed on the segments screen.</summary>
    public RunCore Run => _run ??= new RunCore(Player.Clock, () => Player.FrameCount, Log);

    /// <summary>The one way into the timer for the pointer, keys, global keys and other programs.</summary>
    public TimerCommands Commands => _commands ??= new TimerCommands(() => Layers.IsCovered(InputLayerOrder.Timer), Player.Dispatcher);

    /// <summary>The window's layers as keys see them, topmost first.</summary>
    public InputLayers Layers => _layers ??= BuildLayers();

    /// <summary>True while an alert, the icon picker or the activity overlay covers the showing screen.</summary>
    public bool IsListCovered => Layers.IsCovered(InputLayerOrder.Screen);

    private InputLayers BuildLayers()
    {
        var layers = new InputLayers();
        layers.Set(InputLayerOrder.Busy, new InputLayer(() => ActivityFilter.ActiveSelf, onBack: () =>
        {
            if (!ActivityFilter.ActiveSelf) return false;
            Log.Write("ignoring as activity filter is displayed");
            return true;
        }));
        layers.Set(InputLayerOrder.Alerts, new InputLayer(() => _dialogs.Count > 0,
            onKey: key => _dialogs.Count > 0 && (_dialogs[^1].OnKey(key) || ScrollKey(_dialogs[^1].Owner, key)), onBack: () =>
        {
            if (_dialogs.Count == 0) return false;
            Log.Write("cancelling top alert dialog");
            _dialogs[^1].OnClickAndroidBackButton();
            return true;
        }));
        layers.Set(InputLayerOrder.Picker, new InputLayer(() => IconPicker.IsShowing, key => IconPicker.IsShowing && IconPicker.OnKey(key), () =>
        {
            if (!IconPicker.IsShowing) return false;
            IconPicker.OnClickAndroidBackButton();
            return true;
        }));
        layers.Set(InputLayerOrder.Screen, new InputLayer(onKey: key => ScreenPanels[_curScreen].OnKey(key) || ScrollKey(ScreenPanels[_curScreen].Owner, key), onBack: () =>
        {
            ScreenPanels[_curScreen].OnClickAndroidBackButton();
            return true;
        }));
        layers.Set(InputLayerOrder.Timer, new InputLayer(onKey: TimerKey));
        return layers;
    }

    /// <summary>The timer's window keys: Space is the touch area, down a press and up its release; the letter keys act where the menu offers them.</summary>
    private bool TimerKey(KeyInput key)
    {
        if (key.Repeat || Commands.Timer is null) return false;
        if (key.Down && key.Key == Key.C)
        {
            NextComparison();
            return true;
        }
        if (key.Down && key.Key == Key.I && Run.State == MenuState.Ready)
        {
            ShowStatistics(Run.Category);
            return true;
        }
        var command = key.Key switch
        {
            Key.Space => key.Down ? TimerCommand.Press : TimerCommand.Release,
            Key.S when key.Down => TimerCommand.Skip,
            Key.Backspace when key.Down => TimerCommand.Unsplit,
            Key.P when key.Down => TimerCommand.PauseOrResume,
            Key.R when key.Down => TimerCommand.Reset,
            Key.U when key.Down => TimerCommand.UndoReset,
            _ => (TimerCommand?)null,
        };
        return command is { } c && Commands.Perform(c, key.TimestampNs);
    }

    /// <summary>
    /// The arrows, PageUp, PageDown, Home and End scroll the first scrolling part of what is in front
    /// (the top dialog, else the showing screen's list); a field being edited and an open option list keep them.
    /// </summary>
    private bool ScrollKey(SceneObject front, KeyInput key)
    {
        // Most keys (Space above all, which splits) are not for scrolling: the screen's scroll views are not looked for.
        if (!key.Down || !ScrollRect.IsScrollKey(key.Key) || Player.Events.Focused?.GetComponent<InputField>() is not null) return false;
        if (Player.Root.FindChild("Dropdown List") is { ActiveSelf: true }) return false;
        foreach (var scroll in front.GetComponentsInChildren<ScrollRect>())
            if (scroll.IsActiveAndEnabled && scroll.Content is not null) return scroll.ScrollByKey(key.Key);
        return false;
    }

    /// <summary>The frame's keys and the back key (Escape's release), each answered by exactly one layer.</summary>
    public void PollAndroidHardwareKeys()
    {
        var events = Player.Events;
        var back = events.GetKeyUp(Key.Escape);
        if (back) Log.Write("android back button down");
        Layers.Route(events.KeyEvents, back);
    }
}
