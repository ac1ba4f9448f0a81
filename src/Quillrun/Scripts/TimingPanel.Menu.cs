using System.Collections;
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The press-and-hold menu: a short press performs the base action of the state; a press held past
/// the time-out opens the column of actions above the panel, and the release chooses.
/// </summary>
public sealed partial class TimingPanel
{
    /// <summary>Room left above the opened column, so the screen's title stays in sight.</summary>
    private const float MenuTopGap = 128;

    /// <summary>True while the press under way comes from the keyboard, which has no pointer to select with.</summary>
    private bool _pressIsKey;

    /// <summary>Builds the menu and the state's parts of the display; the actions are those the run offers in <paramref name="state"/>.</summary>
    public void SetMenuState(MenuState state) => SetMenuState(state, sumOfBestNow: true);

    /// <param name="sumOfBestNow">False for a split's: the best possible time follows with the next segment's records.</param>
    private void SetMenuState(MenuState state, bool sumOfBestNow)
    {
        var offers = Run.OffersIn(state);
        var language = this.Services().Store.Language;
        // A split keeps the menu it had: its buttons only close, unless the language changed their labels.
        var same = SameActions(offers);
        if (same && language == _menuLanguage)
            foreach (var button in _buttonList) button.Hide();
        else if (same)
            foreach (var button in _buttonList) button.Init(button.ButtonAction, this, button.IsBaseButton);
        else
        {
            DeleteAllButtons();
            foreach (var action in offers) AddButton(action);
        }
        _menuLanguage = language;
        // The hint names what a short press does: the touch area's action.
        HintText.Value = GetHintText(_buttonList[0].ButtonAction.ToString());
        switch (state)
        {
            case MenuState.Ready:
                MenuHintText.Owner.SetActive(false);
                CongratsPanel.SetActive(false);
                ShowPaused(false);
                break;
            case MenuState.Running:
                CongratsPanel.SetActive(false);
                ShowPaused(false);
                MenuHintText.Owner.SetActive(true);
                break;
            // An undone reset comes here straight from Ready, which hid the hint.
            case MenuState.Paused:
                ShowPaused(true);
                MenuHintText.Owner.SetActive(true);
                break;
            case MenuState.Complete:
                UpdateCongratsMessage();
                CongratsPanel.SetActive(true);
                MenuHintText.Owner.SetActive(true);
                break;
        }
        _curMenuState = state;
        if (sumOfBestNow) UpdateSumOfBest();
    }

    private string? _menuLanguage;

    private bool SameActions(ButtonAction[] offers)
    {
        if (offers.Length != _buttonList.Count) return false;
        for (var i = 0; i < offers.Length; i++)
            if (_buttonList[i].ButtonAction != offers[i]) return false;
        return true;
    }

    public void SetMenuHintText() => MenuHintText.Value = WithoutBold(Texts.GetString("TIMER_MENU_HINT"));

    public string GetHintText(string action)
    {
        var key = "TIMER_BUTTON_HINT_" + action.ToUpperInvariant();
        return WithoutBold(Texts.GetString(key));
    }

    private static string WithoutBold(string text) => text.Replace("<b>", "").Replace("</b>", "");

    public void AddButton(ButtonAction action)
    {
        var button = MenuButtonTemplate.Instantiate(Owner);
        var isBase = _buttonList.Count == 0;
        // The touch area lies under the timer's texts; the opened column stands above the panel.
        if (isBase) button.Owner.SetAsFirstSibling();
        button.Init(action, this, isBase);
        _buttonList.Add(button);
    }

    public void DeleteAllButtons()
    {
        for (var i = _buttonList.Count - 1; i >= 0; i--)
        {
            _buttonList[i].Owner.Destroy();
            _buttonList.RemoveAt(i);
        }
    }

    public void HideAllButtons()
    {
        foreach (var button in _buttonList) button.Hide();
        SetHintsShown(true);
    }

    public void ShowAllButtons()
    {
        var rootHeight = Owner.Scene!.Root.Transform.Rect.Height;
        var panelHeight = RectTransform.Rect.Height;
        var n = _buttonList.Count;
        var h = (rootHeight - panelHeight - MenuTopGap) / (n - 1);
        if (h >= panelHeight) h = panelHeight;
        var y = panelHeight;
        foreach (var button in _buttonList)
        {
            if (button.IsBaseButton)
            {
                button.ShowBaseButton();
                continue;
            }
            button.ShowSubButton(y, h);
            y += h;
        }
        // The base button's label takes the hint line's place while the column is open.
        SetHintsShown(false);
        var pointer = Player.Events.PointerPosition;
        foreach (var button in _buttonList)
            button.SetSelected(_pressIsKey ? button.IsBaseButton : GetScreenCoordinates(button.Owner).Contains(pointer));
    }

    private void SetHintsShown(bool shown)
    {
        HintText.Owner.SetActive(shown);
        if (_curMenuState != MenuState.Ready) MenuHintText.Owner.SetActive(shown);
    }

    /// <summary>The press, stamped with the moment it went down.</summary>
    public void OnPointerDownMenuButton(MenuButton button, long pressTimestampNs)
    {
        if (Run.IgnoresPresses()) return;
        Log.Write(button.LabelText.Value + " OnPointerDownMenuButton");
        _buttonWaitTask = StartCoroutine(WaitForButtonTimeout(pressTimestampNs));
    }

    /// <summary>The hold wait: measured from the press's timestamp, tested once per frame.</summary>
    public IEnumerator WaitForButtonTimeout(long pressTimestampNs)
    {
        Run.BeginHold(pressTimestampNs);
        // Tested from the next frame on: by then any release that came with the press in a late frame has been seen, stamped.
        do yield return null;
        while (!Run.HoldTimedOutAt(Player.Clock.NowNanoseconds));
        OpenFullMenu();
    }

    private void OpenFullMenu()
    {
        Log.Write("timed out, show full menu");
        ShowAllButtons();
        Run.OpenMenu();
    }

    public void OnPointerEnterMenuButton(MenuButton button)
    {
        Log.Write(button.LabelText.Value + " OnPointerEnterMenuButton");
        if (Run.PressState != ButtonMenuState.TimeoutComplete) return;
        foreach (var b in _buttonList) b.SetSelected(b == button);
    }

    public void OnPointerExitMenuButton(MenuButton button)
    {
        Log.Write(button.LabelText.Value + " OnPointerExitMenuButton");
        if (Run.PressState == ButtonMenuState.TimeoutComplete) button.SetSelected(false);
    }

    public void OnPointerUpMenuButton(MenuButton button, PointerEventData pointer)
    {
        Log.Write(button.LabelText.Value + " OnPointerUpMenuButton");
        Release(pointer.Position, pointer.TimestampNs);
    }

    /// <summary>The release at <paramref name="position"/>: the button under it acts, or the menu closes.</summary>
    private void Release(Vector2 position, long releaseTimestampNs)
    {
        // The release of a press that was ignored (or already acted on by a key) does nothing either.
        if (Run.IgnoresPresses() || Run.PressState == ButtonMenuState.NoSelection) return;
        CatchUpHoldTimeout(releaseTimestampNs);
        var found = _buttonList.FirstOrDefault(b => GetScreenCoordinates(b.Owner).Contains(position));
        Run.EndPress();
        _pressIsKey = false;
        if (found is not null)
        {
            OnButtonPress(found.ButtonAction, releaseTimestampNs);
            return;
        }
        StopCoroutine(_buttonWaitTask);
        HideAllButtons();
    }

    /// <summary>A hold whose release is stamped past the time-out opened the menu, even if no frame came in between to see it.</summary>
    private void CatchUpHoldTimeout(long releaseTimestampNs)
    {
        if (Run.PressState != ButtonMenuState.WaitingForTimeout || !Run.HoldTimedOutAt(releaseTimestampNs)) return;
        StopCoroutine(_buttonWaitTask);
        OpenFullMenu();
    }

    /// <summary>Performs <paramref name="action"/> as of <paramref name="timestampNs"/>, the moment its input happened.</summary>
    public void OnButtonPress(ButtonAction action, long timestampNs)
    {
        Log.Write("OnButtonPress " + action);
        HideAllButtons();
        StopCoroutine(_buttonWaitTask);
        Run.StopHold(timestampNs);
        _actionTimestampNs = timestampNs;
        switch (action)
        {
            case ButtonAction.Start: StartTimer(); break;
            case ButtonAction.Split: FinishSegment(); break;
            case ButtonAction.Pause: PauseTimer(); break;
            case ButtonAction.Unsplit: UnsplitSegment(); break;
            case ButtonAction.Reset:
                PauseTimer();
                _segPanelController.OnClickResetButton();
                break;
            case ButtonAction.Resume: UnpauseTimer(); break;
            case ButtonAction.Save: SaveRun(); break;
            case ButtonAction.Finish: FinishRun(); break;
            case ButtonAction.Discard: _segPanelController.OnClickResetButton(); break;
            case ButtonAction.Skip: SkipSegment(); break;
            case ButtonAction.UndoReset: UndoReset(); break;
            case ButtonAction.NextComparison: Manager.NextComparison(); break;
            default: throw new ArgumentOutOfRangeException(null, "unknown ButtonAction." + action);
        }
    }

    /// <summary>An element's rectangle on the root canvas: left, bottom, width, height.</summary>
    public static Rect GetScreenCoordinates(SceneObject element) => element.Transform.WorldRect;
}
