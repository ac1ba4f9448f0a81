namespace Quillrun;

/// <summary>Closing the window: edits in progress, a run's new records and a save that failed are not dropped without asking.</summary>
public partial class ScreenManager
{
    private AlertDialog? _closeQuestion;

    /// <summary>True lets the window close now; otherwise the user has been asked first.</summary>
    private bool OnCloseRequested()
    {
        if (_closeQuestion is not null) return false;
        if (ShownListPanel() is { IsEditing: true } panel)
            _closeQuestion = AskToClose("ALERT_CLOSE_UNSAVED", () =>
            {
                // A field still being typed in hands its text to its record when its edit ends.
                Player.Events.SetFocus(null);
                panel.OnClickSaveButton();
            });
        else if (_curScreen == Screens.Segments && SegsPanel.AskToSaveRun(answer => OnCloseAnswer(answer, SegsPanel.SaveAnyRecords)) is { } question)
            _closeQuestion = question;
        else if (Store.HasUnwrittenSave)
            _closeQuestion = AskToClose("ALERT_CLOSE_SAVE_FAILED", Store.Save);
        return _closeQuestion is null;
    }

    private AlertDialog AskToClose(string bodyKey, Action save)
    {
        string[] buttons = [Texts.GetString("BUTTON_SAVE"), Texts.GetString("BUTTON_DISCARD"), Texts.GetString("BUTTON_CANCEL")];
        return ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString(bodyKey), buttons, answer => OnCloseAnswer(answer, save));
    }

    /// <summary>Save, discard or stay; a save that fails keeps the window open, with the failure shown.</summary>
    private void OnCloseAnswer(int answer, Action save)
    {
        _closeQuestion = null;
        if (answer == 2) return;
        if (answer == 0)
        {
            save();
            if (Store.LastSaveFailed) return;
        }
        Platform.Device.Quit();
    }

    private PanelController? ShownListPanel() => _curScreen switch
    {
        Screens.Games => GamesPanel,
        Screens.Categories => CatsPanel,
        Screens.Segments => SegsPanel,
        _ => null,
    };
}
