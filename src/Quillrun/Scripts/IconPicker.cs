using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The overlay that lets the user choose an icon for a game, category or segment: every icon in
/// pages, the user's own first, the current one highlighted; and an editing mode that deletes the
/// user's icons and adds new ones from pictures.
/// </summary>
public sealed class IconPicker : Behaviour
{
    private readonly KeyFocus _keyFocus = new();

    /// <summary>The arrows and Tab walk the picker's icons and buttons; Enter or Space uses the marked one.</summary>
    public bool OnKey(KeyInput key) => _keyFocus.OnKey(key, KeyFocus.ControlsIn(Owner));

    /// <summary>Files beyond this are refused before they are read.</summary>
    public const long MaxPictureBytes = 50L * 1024 * 1024;

    /// <summary>Longer sides are refused before any pixel memory is taken.</summary>
    public const int MaxPictureSide = 16384;

    public SceneObject ContentPanel = null!;
    public SceneObject ScrollView = null!;
    public SceneObject PageNextButton = null!;
    public SceneObject PagePrevButton = null!;
    public Text PageNumberText = null!;
    public SceneObject EditButton = null!;
    public SceneObject DoneEditButton = null!;
    public SceneObject BackButton = null!;
    public SceneObject AddButton = null!;
    public Text TitleText = null!;

    /// <summary>The line under the grid in editing mode: how to add, or how to delete.</summary>
    public Text HintText = null!;

    public Template<IconButton> IconButton = null!;
    public Template<IconButton> EditableIconButton = null!;
    /// <summary>Icons on a page: as many as the grid's view shows whole, set whenever the grid is fitted.</summary>
    public int SpritesPerPage = 50;

    private int _curPage;
    private int _pageCount;
    private readonly float _maxCellSize = 140;
    private bool _isEditing;
    private string _selectedName = "";
    private bool _isReadingPicture;

    public bool IsShowing => Owner.ActiveSelf;
    public bool IsEditing => _isEditing;
    public int CurPage => _curPage;
    public int PageCount => _pageCount;

    private ScreenManager Manager => this.Services().Screens;
    private UserDataController Library => this.Services().Store;
    private TextManager Texts => this.Services().Texts;
    private IPlatform Platform => Manager.Platform;
    private ILog Log => Platform.Log;
    private GridLayoutGroup Grid => ContentPanel.GetComponent<GridLayoutGroup>()!;

    private DeviceOrientationListener Listener => Manager.Owner.GetComponent<DeviceOrientationListener>()!;

    protected override void OnEnable()
    {
        Platform.Gallery.PictureDropped += OnPictureDropped;
        Listener.DimensionsChanged += OnDimensionsChanged;
    }

    protected override void OnDisable()
    {
        Platform.Gallery.PictureDropped -= OnPictureDropped;
        Listener.DimensionsChanged -= OnDimensionsChanged;
    }

    /// <summary>A resized window keeps the cells filling the grid, and the page its first icon.</summary>
    private void OnDimensionsChanged(object? sender, EventArgs e)
    {
        var first = _curPage * SpritesPerPage;
        ResizeGrid();
        if (!IsShowing || _isEditing) return;
        _curPage = first / SpritesPerPage;
        LoadCurrentPage();
    }

    public void Show(string selectedName)
    {
        Owner.SetAsLastSibling();
        Owner.SetActive(true);
        _selectedName = selectedName;
        EnterViewingMode();
    }

    public void Hide() => Owner.SetActive(false);

    public void EnterViewingMode()
    {
        _isEditing = false;
        BackButton.SetActive(true);
        DoneEditButton.SetActive(false);
        var hasUserIcons = Library.UserIcons.Count > 0;
        AddButton.SetActive(!hasUserIcons);
        EditButton.SetActive(hasUserIcons);
        TitleText.Value = Texts.GetString("ICONPICKER_TITLE");
        HintText.Owner.SetActive(false);
        GetPageOfSprite(_selectedName);
        LoadCurrentPage();
    }

    public void EnterEditMode()
    {
        FillScrollViewWithEditableIcons();
        PageNextButton.SetActive(false);
        PagePrevButton.SetActive(false);
        PageNumberText.Value = "";
        EditButton.SetActive(false);
        BackButton.SetActive(false);
        DoneEditButton.SetActive(true);
        AddButton.SetActive(true);
        TitleText.Value = Texts.GetString("ICONPICKER_EDIT_TITLE");
        _isEditing = true;
    }

    public void LoadCurrentPage()
    {
        EmptyScrollView();
        ResizeGrid();
        var user = Library.UserIcons;
        var system = Library.SystemIcons;
        var total = user.Count + system.Count;
        _pageCount = (total + SpritesPerPage - 1) / SpritesPerPage;
        var end = Math.Min(total, _curPage * SpritesPerPage + SpritesPerPage);
        for (var p = _curPage * SpritesPerPage; p < end; p++)
        {
            var sprite = p < user.Count ? user[p] : system[p - user.Count];
            var button = IconButton.Instantiate(ContentPanel);
            button.Init(sprite, false);
            if (sprite.Name == _selectedName) button.SetSelected(true);
        }
        PageNumberText.Value = (_curPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + _pageCount.ToString(CultureInfo.InvariantCulture);
        PageNextButton.SetActive(_curPage < _pageCount - 1);
        PagePrevButton.SetActive(_curPage > 0);
    }

    public void GetPageOfSprite(string iconName)
    {
        var position = Library.GetUserIconIndex(iconName);
        if (position < 0)
        {
            var system = Library.GetSystemIconIndex(iconName);
            position = system < 0 ? -1 : system + Library.UserIcons.Count;
        }
        ResizeGrid();
        _curPage = position < 0 ? 0 : position / SpritesPerPage;
    }

    /// <summary>
    /// Square cells, as many to a row as keeps each narrower than the largest cell, and a page of as
    /// many rows as the view shows whole: a page fills the grid, on a phone or in a wide window.
    /// </summary>
    public void ResizeGrid()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(ScrollView.Transform);
        var width = ContentPanel.Transform.Rect.Width - Grid.Padding.Horizontal;
        var edge = CellEdge(width, _maxCellSize);
        Grid.CellSize = new(edge, edge);
        if (edge <= 0) return;
        var columns = (int)MathF.Round(width / edge);
        var rows = (int)MathF.Floor((ScrollView.Transform.Rect.Height - Grid.Padding.Vertical) / edge);
        SpritesPerPage = Math.Max(1, columns * Math.Max(1, rows));
    }

    /// <summary>The edge of a cell: ⌊w ÷ max⌋ + 1 cells fill the width, so each is narrower than max.</summary>
    public static float CellEdge(float gridWidth, float maxCellSize) => gridWidth / (MathF.Floor(gridWidth / maxCellSize) + 1);

    public void FillScrollViewWithEditableIcons()
    {
        EmptyScrollView();
        ResizeGrid();
        foreach (var sprite in Library.UserIcons) EditableIconButton.Instantiate(ContentPanel).Init(sprite, true);
        var hasUserIcons = Library.UserIcons.Count > 0;
        HintText.Value = hasUserIcons
            ? Texts.GetString("ICONPICKER_DELETE_HINT")
            : Texts.GetString("ICONPICKER_EMPTY") + "\n" + Texts.GetString("ICONPICKER_ADD_HINT");
        HintText.Owner.SetActive(true);
    }

    public void EmptyScrollView()
    {
        ContentPanel.DestroyChildren();
        ScrollView.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 1;
    }

    public void OnClickPageNextButton()
    {
        _curPage++;
        LoadCurrentPage();
    }

    public void OnClickPagePrevButton()
    {
        _curPage--;
        LoadCurrentPage();
    }

    public void OnClickEditButton() => EnterEditMode();

    public void OnClickDoneEditButton() => EnterViewingMode();

    public void OnClickBackButton()
    {
        Hide();
        Manager.IconPickerHidden();
    }

    public void OnClickAndroidBackButton()
    {
        if (_isEditing) EnterViewingMode();
        else OnClickBackButton();
    }

    public void OnClickAddButton()
    {
        if (!_isEditing) EnterEditMode();
        var gallery = Platform.Gallery;
        Log.Write("Gallery access status: " + gallery.Permission);
        gallery.PickImage(OnGalleryAnswer, OnGalleryError);
    }

    private void OnGalleryAnswer(string? path)
    {
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Selected media content: {0}", path is null ? 0 : 1));
        if (path is null) return;
        // The dialog does not hold the picker; once it is closed, the edits it served may be gone.
        if (!IsShowing)
        {
            Log.Write($"the icon picker is closed; {path} not added");
            return;
        }
        AddPictureFile(path);
    }

    private void OnGalleryError(string error) => Log.Write("Select image from gallery failed with error. Error: " + error);

    /// <summary>A picture file dropped on the window while the picker shows is added as if it had been picked.</summary>
    private void OnPictureDropped(string path) => Manager.Player.Dispatcher.Post(() =>
    {
        if (!IsShowing) return;
        if (!_isEditing) EnterEditMode();
        AddPictureFile(path);
    });

    /// <summary>Reads, decodes and squares the picture off the frame loop, under the activity overlay; the icon is added back on the loop.</summary>
    private async void AddPictureFile(string path)
    {
        if (_isReadingPicture)
        {
            Log.Write($"still reading a picture; {path} ignored");
            return;
        }
        _isReadingPicture = true;
        PictureFile.Result result;
        try
        {
            using (Manager.ShowActivityFilter())
                result = await Task.Run(() => PictureFile.ReadIcon(path, MaxPictureBytes, MaxPictureSide, Log, Manager.ConvertImageToIcon));
        }
        finally
        {
            _isReadingPicture = false;
        }
        if (result.Icon is not { } icon)
        {
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Error loading as texture:{0}", result.Error));
            Manager.ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_IMAGE_UNREADABLE"));
            return;
        }
        Library.AddIcon(icon);
        icon.Dispose();
        if (!IsShowing) return;
        // Left editing while the dialog was open: the pages and the edit button now count the new icon.
        if (_isEditing) FillScrollViewWithEditableIcons();
        else EnterViewingMode();
    }
}
