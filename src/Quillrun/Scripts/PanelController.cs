using System.Collections;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The frame of a list screen: title, scrolling list, back, edit and add buttons and the save/cancel
/// footer, with the four modes. The derived screens decide what the rows are.
/// </summary>
public abstract class PanelController : ScreenPanel
{
    /// <summary>Height of the footer; the list's bottom margin while editing.</summary>
    public const float FooterHeight = 88;

    public SceneObject FooterPanel = null!;
    public SceneObject VerticalScrollbar = null!;
    public SceneObject ContentPanel = null!;
    public SceneObject AddButton = null!;
    public SceneObject EditButton = null!;
    public SceneObject BackButton = null!;
    public SceneObject ScrollView = null!;
    public Text TitleText = null!;

    /// <summary>The hint that stands in for the rows while the viewing list is empty.</summary>
    public Text EmptyText = null!;

    protected ScrollViewState _curScrollViewState = ScrollViewState.Viewing;
    protected bool _isKeyboardVisible;
    private SceneObject? _lastFocused;

    public ScrollViewState CurScrollViewState => _curScrollViewState;

    protected UserDataController Store => this.Services().Store;
    protected TextManager Texts => this.Services().Texts;
    protected IPlatform Platform => Manager.Platform;
    private ScrollRect ScrollRect => ScrollView.GetComponent<ScrollRect>()!;

    /// <summary>The records the rows stand for, in their order.</summary>
    protected abstract IList Records { get; }

    public abstract void FillScrollViewWithEditableItems();
    public abstract void FillScrollViewWithViewableItems();
    public virtual void UpdateHeader() { }

    /// <summary>A new record of the screen's kind, for the add button.</summary>
    protected abstract object NewRecord();

    protected override void OnShow()
    {
        UpdateHeader();
        EnterViewingMode();
    }

    /// <summary>Appends a new record and focuses its row.</summary>
    public void AddNewEditableItem()
    {
        Records.Add(NewRecord());
        EmptyScrollView();
        FillScrollViewWithEditableItems();
        ContentPanel.Children[^1].GetComponent<EditListItem>()!.FocusPrimaryInputField();
    }

    /// <summary>The editing row whose field has the focus, if any.</summary>
    public SceneObject? GetFocusedInputField() =>
        ContentPanel.Children.FirstOrDefault(r => r.GetComponent<EditListItem>()?.HasFocusedInputField() == true);

    /// <summary>A reorder arrow: one place up or down, then the editing rows are rebuilt.</summary>
    public virtual void OnClickReorderButton(bool isUpButton, int itemIndex) =>
        ListMoves.Move(Records, isUpButton, itemIndex, OnDeleteListItem);

    public void EnterViewingMode()
    {
        AddButton.SetActive(false);
        FooterPanel.SetActive(false);
        EditButton.SetActive(true);
        BackButton.SetActive(true);
        SetScrollViewState(ScrollViewState.Viewing);
        EmptyScrollView();
        FillScrollViewWithViewableItems();
        var empty = ContentPanel.Children.Count == 0;
        EmptyText.Owner.SetActive(empty);
        // An empty list has nothing to edit: the add button stands in for the edit button.
        if (!empty) return;
        EditButton.SetActive(false);
        AddButton.SetActive(true);
    }

    public void EnterEditingMode()
    {
        EditButton.SetActive(false);
        BackButton.SetActive(false);
        AddButton.SetActive(true);
        FooterPanel.SetActive(true);
        EmptyText.Owner.SetActive(false);
        SetScrollViewState(ScrollViewState.Editing);
        EmptyScrollView();
        FillScrollViewWithEditableItems();
    }

    public void OnClickEditButton() => EnterEditingMode();

    public void OnClickAddButton()
    {
        BackButton.SetActive(false);
        FooterPanel.SetActive(true);
        EmptyText.Owner.SetActive(false);
        // A first row added to an empty list leaves the mode at viewing; its rows still end above the footer.
        if (_curScrollViewState == ScrollViewState.Viewing)
        {
            ShowScrollBar();
            SetListBottom(FooterHeight);
        }
        AddNewEditableItem();
        // The new row's field has the focus: it must be where the typing can be seen.
        LayoutRebuilder.ForceRebuildLayoutImmediate(ScrollView.Transform);
        if (ContentPanel.Children.Count > 0) ScrollToShowAtBottom(ContentPanel.Children[^1]);
    }

    public void OnClickCancelButton()
    {
        Store.Load();
        EnterViewingMode();
    }

    public void OnClickSaveButton()
    {
        Store.Save();
        EnterViewingMode();
    }

    public void OnDeleteListItem()
    {
        EmptyScrollView();
        FillScrollViewWithEditableItems();
    }

    /// <summary>Sets the list's bottom margin and scroll bar for a mode.</summary>
    public void SetScrollViewState(ScrollViewState state)
    {
        var y = ScrollView.Transform.OffsetMin.Y;
        switch (state)
        {
            case ScrollViewState.Typing:
                y = GetKeyboardHeight();
                break;
            case ScrollViewState.Editing:
                ShowScrollBar();
                y = FooterHeight;
                break;
            case ScrollViewState.Viewing:
                HideScrollBar();
                y = 0;
                break;
            case ScrollViewState.Timing:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, "unknown ScrollViewState.");
        }
        SetListBottom(y);
        _curScrollViewState = state;
    }

    /// <summary>Sets the list's bottom margin and lays the list out again at once.</summary>
    private void SetListBottom(float y)
    {
        var t = ScrollView.Transform;
        t.OffsetMin = new(t.OffsetMin.X, y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(t);
    }

    public void ShowScrollBar()
    {
        VerticalScrollbar.SetActive(true);
        ScrollRect.VerticalScrollbar = VerticalScrollbar.GetComponent<Scrollbar>();
        ScrollRect.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport;
    }

    public void HideScrollBar()
    {
        ScrollRect.VerticalScrollbar = null;
        VerticalScrollbar.SetActive(false);
        var viewport = ScrollRect.Viewport;
        viewport.OffsetMin = new(0, 0);
        viewport.OffsetMax = new(0, 0);
    }

    public void EmptyScrollView()
    {
        ContentPanel.GetComponent<VirtualRows>()?.Stop();
        ContentPanel.DestroyChildren();
    }

    public void ScrollToTop() => ScrollRect.VerticalNormalizedPosition = 1;

    /// <summary>Moves the content so that <paramref name="go"/> is fully inside the visible area.</summary>
    public void ScrollToShowAtBottom(SceneObject go)
    {
        var viewTop = ScrollRect.Viewport.WorldRect.YMax;
        var row = go.Transform.WorldRect;
        var t = row.YMax - viewTop;
        var h = row.Height;
        var v = ScrollView.Transform.Rect.Height;
        var shift = t > 0 ? t : t - h + v;
        if (t <= 0 && shift >= 0) return;
        var content = ContentPanel.Transform;
        content.AnchoredPosition = new(content.AnchoredPosition.X, content.AnchoredPosition.Y - shift);
    }

    /// <summary>A device moves the view itself; the desktop simulates a keyboard's height.</summary>
    public float GetKeyboardHeight()
    {
        if (Platform.Device.TouchKeyboardSupported) return 0;
        var root = Owner.Scene!.Root.Transform.Rect;
        return root.Height >= root.Width ? 432 : 324;
    }

    protected override void Update()
    {
        CheckForTouchKeyboard();
        FollowFocus();
    }

    /// <summary>A field that takes the focus (by Tab, or as a new row's name) is scrolled into view.</summary>
    private void FollowFocus()
    {
        var focused = Manager.Player.Events.Focused;
        if (focused == _lastFocused) return;
        _lastFocused = focused;
        if (focused is null || !IsInList(focused)) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(ScrollView.Transform);
        ScrollToShowAtBottom(focused);
    }

    private bool IsInList(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
            if (o == ContentPanel) return true;
        return false;
    }

    /// <summary>The list's keys, reaching it only while nothing covers it: Ctrl+S and F2.</summary>
    public override bool OnKey(KeyInput key)
    {
        if (key.Repeat) return false;
        if (key is { Key: Key.S, Down: true, Modifiers: KeyModifiers.Control }) return SaveByShortcut();
        if (key is { Key: Key.F2, Down: false }) return ToggleSimulatedKeyboard();
        return key.Down && OpensRows && _curScrollViewState == ScrollViewState.Viewing && RowKey(key.Key);
    }

    /// <summary>True where a row opens what it stands for (games, categories): the arrows walk the rows.</summary>
    protected virtual bool OpensRows => false;

    // The row the arrows are on, -1 for none.
    private int _rowCursor = -1;

    /// <summary>Up and Down move over the rows, Enter opens the row, E edits the list, Delete asks to delete the row.</summary>
    private bool RowKey(Key key)
    {
        var count = Records.Count;
        if (_rowCursor >= count) _rowCursor = count - 1;
        switch (key)
        {
            case Key.Down or Key.Up when count > 0:
                _rowCursor = _rowCursor < 0 ? (key == Key.Down ? 0 : count - 1) : Math.Clamp(_rowCursor + (key == Key.Down ? 1 : -1), 0, count - 1);
                ShowRowCursor();
                return true;
            case Key.Enter when _rowCursor >= 0:
                var row = _rowCursor;
                _rowCursor = -1;
                Manager.OnClickListItem(row);
                return true;
            case Key.E when EditButton.ActiveInHierarchy:
                _rowCursor = -1;
                OnClickEditButton();
                return true;
            case Key.Delete when _rowCursor >= 0:
                AskToDeleteRow(_rowCursor);
                return true;
            default:
                return false;
        }
    }

    private void ShowRowCursor()
    {
        foreach (var item in ContentPanel.GetComponentsInChildren<ListItem>())
        {
            var on = item.Index == _rowCursor;
            var mark = item.Owner.FindChild(ChildNames.FocusMark) ?? (on ? Ui.FocusMark(item.Owner) : null);
            mark?.SetActive(on);
            if (!on) continue;
            Manager.Player.LayoutNow();
            ScrollToShowAtBottom(item.Owner);
        }
    }

    /// <summary>Deleting from the viewing list asks first, then deletes the row with all it holds and saves.</summary>
    private void AskToDeleteRow(int index)
    {
        var name = ContentPanel.GetComponentsInChildren<ListItem>().FirstOrDefault(r => r.Index == index)?.NameText.Value ?? "";
        string[] buttons = [Texts.GetString("BUTTON_DELETE"), Texts.GetString("BUTTON_CANCEL")];
        Manager.ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_DELETE_ROW").Replace("VALUE", name), buttons, answer =>
        {
            if (answer != 0 || index >= Records.Count) return;
            Records.RemoveAt(index);
            Store.Save();
            _rowCursor = -1;
            EmptyScrollView();
            FillScrollViewWithViewableItems();
            UpdateHeader();
        });
    }

    /// <summary>Ctrl+S saves while the footer offers saving; the field being edited ends first, so its text counts.</summary>
    private bool SaveByShortcut()
    {
        if (!FooterPanel.ActiveSelf) return false;
        Manager.Player.Events.SetFocus(null);
        OnClickSaveButton();
        return true;
    }

    public void CheckForTouchKeyboard()
    {
        var device = Platform.Device;
        if (!Owner.ActiveInHierarchy || !device.TouchKeyboardSupported) return;
        var visible = device.TouchKeyboardVisible;
        if (visible == _isKeyboardVisible) return;
        Platform.Log.Write("KB state changed: " + (visible ? "True" : "False"));
        _isKeyboardVisible = visible;
        if (visible) StartCoroutine(KeyboardOnscreen());
        else SetScrollViewState(ScrollViewState.Editing);
    }

    public IEnumerator KeyboardOnscreen()
    {
        SetScrollViewState(ScrollViewState.Typing);
        if (GetFocusedInputField() is { } row) ScrollToShowAtBottom(row);
        yield return null;
    }

    /// <summary>Lets the typing layout be tried where no touch keyboard exists.</summary>
    public void SimulateKeyboard() => StartCoroutine(KeyboardOnscreen());

    /// <summary>F2 on a keyboard-less machine shows or hides the simulated touch keyboard; only editing has one.</summary>
    private bool ToggleSimulatedKeyboard()
    {
        if (Platform.Device.TouchKeyboardSupported) return false;
        if (_curScrollViewState == ScrollViewState.Typing) SetScrollViewState(ScrollViewState.Editing);
        else if (_curScrollViewState == ScrollViewState.Editing) SimulateKeyboard();
        else return false;
        return true;
    }

    /// <summary>The log line that opens every back-key handler.</summary>
    protected void LogBackKey() =>
        Platform.Log.Write(GetType().Name + ".OnClickAndroidBackButton " + _curScrollViewState);

    /// <summary>
    /// True while the rows are editable and their changes unsaved: in editing mode, and while a first
    /// row added to an empty list shows the footer with the mode still at viewing.
    /// </summary>
    public bool IsEditing => _curScrollViewState is ScrollViewState.Editing or ScrollViewState.Typing
        || (_curScrollViewState == ScrollViewState.Viewing && FooterPanel.ActiveSelf);

    /// <summary>
    /// The back-key rule of the list screens in editing mode: drop the edits. A first row being added
    /// counts as editing, rather than leaving the screen (or the app) with the new row unsaved.
    /// </summary>
    protected bool DropEditsOnBackKey()
    {
        if (!IsEditing || _curScrollViewState == ScrollViewState.Typing) return false;
        Store.Load();
        EnterViewingMode();
        return true;
    }
}
