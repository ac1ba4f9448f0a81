/*
 * Walks the user from run type through level and category to sub-category values, and hands the
 * outcome to a callback. LookUp fetches the game and opens the dialog; Show turns stored ids into
 * list positions and builds the rows. From then on a dropdown change goes to
 * OnValueChangedDropdown, which updates the choice fields, drops the choices that hung below the
 * changed one and has UpdateItems rebuild the rows and the name from those fields. The fields, not
 * the rows, hold the state. Done or back invokes the callback and then closes the dialog.
 */
using Quillrun.Engine;

namespace Quillrun;

/// <summary>What the category picker starts from: the game and the ids the category holds so far.</summary>
public sealed class CatPickerParams
{
    public SRDCGame SRDCGame = null!;
    public string? CategoryId;
    public string? LevelId;
    public Dictionary<string, string>? SubcategoryIds;
}

/// <summary>What the category picker hands back: the composed name and the chosen ids, or <see cref="Cancelled"/>.</summary>
public sealed class CatPickerResult
{
    /// <summary>
    /// When this is set the other members hold just their defaults, so a receiver has to test it
    /// before it copies anything.
    /// </summary>
    public bool Cancelled;
    public string CatName = "";
    public string? CategoryId;
    public string? LevelId;
    public Dictionary<string, string>? SubcategoryIds;

    /// <summary>Gives <paramref name="cat"/> the chosen ids; a part not chosen is cleared.</summary>
    public void LinkTo(UserDataCategory cat)
    {
        cat.srdcCatId = CategoryId ?? "";
        cat.srdcLevelId = LevelId ?? "";
        // The dictionary itself is handed over, not a copy. Show copies it when a picker starts
        // from this category again, so choices made there don't reach the category before this
        // method runs.
        cat.srdcSubCatIds = SubcategoryIds;
    }
}

/// <summary>
/// Dropdown rows for run type, level, category and one per sub-category, rebuilt on every choice;
/// the title shows the name composed from the choices.
/// </summary>
public sealed class CatPicker : Dialog
{
    public Template<CatPickerListItem> CatPickerListItem = null!;
    public SceneObject ContentPanel = null!;
    public Text TitleText = null!;
    public Text SubtitleText = null!;

    private Action<CatPickerResult>? _callback;
    private SRDCGame _srdcGame = null!;
    /// <summary>
    /// 0 is a full-game category, 1 a level, -1 not chosen yet. Like the two positions below, it is
    /// one less than the dropdown's option number, because option 0 is the empty choice.
    /// </summary>
    private int _typeIndex;
    private int _levelIndex = -1;
    private int _catIndex = -1;
    /// <summary>
    /// The ids are kept beside the positions: positions decide which rows get built, ids compose
    /// the name and go into the result. A handler that changes one has to change the other with it.
    /// </summary>
    private string? _levelId;
    private string? _categoryId;
    private Dictionary<string, string> _subcategoryIds = new();
    private string _catName = "";
    private readonly string _emptyChoiceMarker = "";

    private TextManager Texts => this.Services().Texts;

    /// <summary>
    /// The category look-up of a row: the alert when its game is not linked, else the game's details
    /// and the picker started from <paramref name="linked"/>'s ids.
    /// </summary>
    public static async Task LookUp(Behaviour row, Template<CatPicker> template, string? gameId, UserDataCategory? linked, Action<CatPickerResult> callback)
    {
        if (!SRDCRequest.IsUsableGameId(gameId))
        {
            var texts = row.Services().Texts;
            row.Services().Screens.ShowAlert(texts.GetString("ALERT_WARNING"), texts.GetString("ALERT_CATLOOKUP_NOGAMEID"));
            return;
        }
        var log = row.Services().Log;
        var game = await SRDCRequest.Fetch(row, SRDCRequest.GameDetailAddress(row.Services().Platform, gameId!), data => new SRDCGame(data, log));
        // Without a game no picker opens and the callback isn't called, so the row keeps what it
        // had.
        if (game is null) return;
        var picker = template.Instantiate(row.Owner.Scene!.Root);
        picker.Show(new CatPickerParams
        {
            SRDCGame = game,
            CategoryId = linked?.srdcCatId,
            LevelId = linked?.srdcLevelId,
            SubcategoryIds = linked?.srdcSubCatIds,
        }, callback);
    }

    /// <summary>The rows as built last, top to bottom.</summary>
    public IEnumerable<CatPickerListItem> Rows => ContentPanel.Children.Select(c => c.GetComponent<CatPickerListItem>()!);

    public void Show(CatPickerParams catPickerParams, Action<CatPickerResult>? callback)
    {
        var game = catPickerParams.SRDCGame;
        _srdcGame = game;
        _categoryId = catPickerParams.CategoryId;
        _levelId = catPickerParams.LevelId;
        _subcategoryIds = catPickerParams.SubcategoryIds is { } ids ? new Dictionary<string, string>(ids) : new();
        _callback = callback;
        SubtitleText.Value = game.Name ?? "";
        _levelIndex = -1;
        _catIndex = -1;
        // A game with one kind of category settles the run type by itself; with both kinds the
        // user has to choose, so it starts at -1. With neither, the field keeps its value, 0 in a
        // new picker, which yields a category row holding just the empty choice.
        _typeIndex = (game.Categories.Count > 0, game.Levels.Count > 0) switch
        {
            (true, false) => 0,
            (false, true) => 1,
            (true, true) => -1,
            _ => _typeIndex,
        };
        // Has to come before UpdateItems, which builds level and category rows from the positions
        // found here.
        FindStoredChoices();
        UpdateItems();
        this.Services().Screens.RegisterAlertDialog(this);
    }

    /// <summary>A stored level wins over a stored full-game category; ids that match nothing leave the index at -1.</summary>
    private void FindStoredChoices()
    {
        if (!string.IsNullOrEmpty(_levelId))
        {
            var level = _srdcGame.Levels.FindIndex(l => l.Id == _levelId);
            if (level < 0) return;
            _typeIndex = 1;
            _levelIndex = level;
            // The category is searched within the found level, since its position has to fit that
            // level's own list and not the game's full-game list.
            if (!string.IsNullOrEmpty(_categoryId)) _catIndex = _srdcGame.Levels[level].Categories.FindIndex(c => c.Id == _categoryId);
        }
        else if (!string.IsNullOrEmpty(_categoryId))
        {
            var cat = _srdcGame.Categories.FindIndex(c => c.Id == _categoryId);
            if (cat < 0) return;
            _catIndex = cat;
            _typeIndex = 0;
        }
    }

    public void AddTypeDropDown()
    {
        // With just one kind of category there is nothing to choose, and Show has already set the
        // type.
        if (_srdcGame.Levels.Count == 0 || _srdcGame.Categories.Count == 0) return;
        var options = new List<DropdownOption>
        {
            new(_emptyChoiceMarker, ""),
            new(Texts.GetString("CATPICKER_FULLGAMECAT"), ""),
            new(Texts.GetString("CATPICKER_LEVEL"), ""),
        };
        // The order of the options carries the meaning: option 1 becomes type 0 (full game) and
        // option 2 becomes type 1 (level). A type of -1 shows option 0.
        AddListItem(Texts.GetString("CATPICKER_CATTYPE"), "type", options, CatPickerListItemType.Type, _typeIndex + 1);
    }

    public void UpdateItems()
    {
        EmptyScrollview();
        // The row builders below append to the name as they go, so it has to start empty on each
        // rebuild, and the title can be set only after them. A level "Forest", category "Any%" and
        // values "Solo" and "Easy" give "Forest - Any% (Solo, Easy)".
        _catName = "";
        AddTypeDropDown();
        switch (_typeIndex)
        {
            case 1:
                AddLevelRows();
                break;
            case 0:
                AddCategoryRows(_srdcGame.Categories, "");
                break;
        }
        var unnamed = _catName.Length == 0;
        TitleText.Value = unnamed ? Texts.GetString("CATEGORY_TITLE_PLACEHOLDER") : ListTexts.CapName(_catName);
        TitleText.Italic = unnamed;
    }

    private void AddLevelRows()
    {
        var levels = _srdcGame.Levels;
        var options = Options(levels);
        if (levels.Find(l => l.Id == _levelId) is { } chosen) _catName += chosen.Name;
        // The handler is already attached here, but selecting by id sets the dropdown without
        // notifying, so the rebuild doesn't start another one.
        AddListItem(Texts.GetString("CATPICKER_LEVEL"), "level", options, CatPickerListItemType.Level, _levelIndex + 1).SelectOptionById(_levelId);
        // Categories belong to a level, so until one is chosen the list ends with the level row.
        if (_levelIndex < 0) return;
        AddCategoryRows(levels[_levelIndex].Categories, " - ");
    }

    /// <summary>The category row of a run type and, once a category is chosen, its sub-category rows.</summary>
    private void AddCategoryRows(List<SRDCCategory> categories, string separator)
    {
        if (categories.Find(c => c.Id == _categoryId) is { } chosen) _catName += separator + chosen.Name;
        AddListItem(Texts.GetString("CATPICKER_CATEGORY"), "category", Options(categories), CatPickerListItemType.Category, _catIndex + 1)
            .SelectOptionById(_categoryId);
        if (_catIndex < 0) return;
        AddSubCategoryRows(categories[_catIndex]);
    }

    private void AddSubCategoryRows(SRDCCategory category)
    {
        var values = "";
        foreach (var sub in category.SubCategories)
        {
            // A sub-category without an id, or without a stored choice, gets the empty text, which
            // the loop below treats as no match, leaving the row on option 0.
            var chosenId = sub.Id is not null && _subcategoryIds.TryGetValue(sub.Id, out var v) ? v : "";
            var initIndex = 0;
            // Counts in dropdown positions, one ahead of the value list. With values a, b, c and b
            // chosen, p = 2 reads index 1 and the row starts at option 2.
            for (var p = 1; p <= sub.Values.Count; p++)
            {
                var value = sub.Values[p - 1];
                if (chosenId.Length == 0 || value.Id != chosenId) continue;
                initIndex = p;
                values = values.Length == 0 ? value.Name ?? "" : values + ", " + value.Name;
            }
            AddListItem(ListTexts.CapName(sub.Name ?? ""), sub.Id ?? "", Options(sub.Values), CatPickerListItemType.Subcategory, initIndex);
        }
        if (values.Length > 0) _catName += " (" + values + ")";
    }

    /// <summary>
    /// The empty choice comes first, so item i lands at option i + 1; the + 1 and - 1 elsewhere in
    /// the class rely on this.
    /// </summary>
    private List<DropdownOption> Options(IEnumerable<SRDCObject> items) =>
        [new DropdownOption(_emptyChoiceMarker, ""), .. items.Select(i => new DropdownOption(ListTexts.CapName(i.Name ?? ""), i.Id))];

    /// <summary>The handler is attached after Init, so the row's initial choice never reaches it.</summary>
    public CatPickerListItem AddListItem(string title, string id, List<DropdownOption> options, CatPickerListItemType itemType, int initIndex)
    {
        var row = CatPickerListItem.Instantiate(ContentPanel);
        row.Init(title, id, options, itemType, initIndex);
        row.CatDropdown.Owner.GetComponent<DropdownTrigger>()!.onValueChanged.AddListener(OnValueChangedDropdown);
        return row;
    }

    public void EmptyScrollview() => ContentPanel.DestroyChildren();

    public void OnValueChangedDropdown(Dropdown target, int optionIndex)
    {
        // The row is read before UpdateItems, which destroys it together with the dropdown that
        // raised this event.
        var row = target.Owner.GetComponentInParent<CatPickerListItem>()!;
        var id = row.GetIdOfOption(optionIndex);
        switch (row.ItemType)
        {
            case CatPickerListItemType.Type:
                // Option 0 gives -1, which leaves the type row standing alone. Level, category and
                // values are dropped because they belong to the other run type's lists.
                _typeIndex = optionIndex - 1;
                _levelIndex = -1;
                _catIndex = -1;
                _levelId = null;
                _categoryId = null;
                _subcategoryIds.Clear();
                break;
            case CatPickerListItemType.Level:
                _levelIndex = optionIndex - 1;
                _catIndex = -1;
                _levelId = id;
                _categoryId = null;
                _subcategoryIds.Clear();
                break;
            case CatPickerListItemType.Category:
                _catIndex = optionIndex - 1;
                _categoryId = id;
                _subcategoryIds.Clear();
                break;
            case CatPickerListItemType.Subcategory:
                // The empty choice has the empty id. Removing the entry rather than storing an
                // empty one lets the count tell OnClickDoneButton whether any value is chosen.
                if (id.Length == 0) _subcategoryIds.Remove(row.Id);
                else _subcategoryIds[row.Id] = id;
                break;
            default:
                throw new InvalidOperationException("unknown CatPickerListItemType: " + row.ItemType);
        }
        UpdateItems();
    }

    public void OnClickDoneButton()
    {
        // Done is accepted at any stage, so the ids may be null or empty; LinkTo turns a null id
        // into the empty text.
        _callback?.Invoke(new CatPickerResult
        {
            CatName = ListTexts.CapName(_catName),
            CategoryId = _categoryId,
            LevelId = _levelId,
            SubcategoryIds = _subcategoryIds.Count > 0 ? _subcategoryIds : null,
        });
        Close();
    }

    public void OnClickBackButton()
    {
        _callback?.Invoke(new CatPickerResult { Cancelled = true });
        Close();
    }

    public override void OnClickAndroidBackButton() => OnClickBackButton();
}
