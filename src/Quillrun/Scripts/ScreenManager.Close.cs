namespace Quillrun;

/// <summary>Closing the window: edits in progress are not dropped without asking.</summary>
public partial class ScreenManager
{
    private AlertDialog? _closeQuestion;

    /// <summary>True lets the window close now; while a list is being edited the user is asked first.</summary>
    private bool OnCloseRequested()
    {
        if (ShownListPanel() is not { CurScrollViewState: ScrollViewState.Editing or ScrollViewState.Typing } panel) return true;
        if (_closeQuestion is not null) return false;
        string[] buttons = [Texts.GetString("BUTTON_SAVE"), Texts.GetString("BUTTON_DISCARD"), Texts.GetString("BUTTON_CANCEL")];
        _closeQuestion = ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_CLOSE_UNSAVED"), buttons, answer =>
        {
            _closeQuestion = null;
            if (answer == 2) return;
            if (answer == 0)
            {
                // A field still being typed in hands its text to its record when its edit ends.
                Player.Events.SetFocus(null);
                panel.OnClickSaveButton();
            }
            Platform.Device.Quit();
        });
        return false;
    }

    private PanelController? ShownListPanel() => _curScreen switch
    {
        Screens.Games => GamesPanel,
        Screens.Categories => CatsPanel,
        Screens.Segments => SegsPanel,
        _ => null,
    };
}
