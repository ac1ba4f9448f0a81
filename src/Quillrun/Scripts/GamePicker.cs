using Quillrun.Engine;

namespace Quillrun;

/// <summary>What the game picker hands back: the picked game, or <see cref="Cancelled"/>.</summary>
public sealed class GamePickerResult
{
    public bool Cancelled;
    public string GameName = "";
    public string GameId = "";
    public string LargeIconURL = "";
}

/// <summary>
/// The games a search found, one row each with its tiny cover; a tap picks one, back picks none.
/// A search may find tens of thousands: a page of them is shown (a last row says how many more
/// there are), and covers are fetched a few at a time, for the rows in view.
/// </summary>
public sealed class GamePicker : Dialog
{
    /// <summary>The rows shown: more than a person reads through; a narrower search finds the rest.</summary>
    public const int PageSize = 50;

    /// <summary>Covers fetched at once.</summary>
    public const int CoversAtOnce = 4;

    public Template<GamePickerListItem> GamePickerListItem = null!;
    public Text TitleText = null!;
    public Text SubtitleText = null!;
    public SceneObject ContentPanel = null!;

    /// <summary>The scrolling view around the rows: a row inside it is in view.</summary>
    public SceneObject Viewport = null!;

    /// <summary>Stands in for the rows when the search found nothing.</summary>
    public SceneObject EmptyText = null!;

    private Action<GamePickerResult>? _callback;
    private List<SRDCGame> _srdcGames = new();
    private readonly List<GamePickerListItem> _rows = new();
    private int _coversUnderWay;

    /// <summary>Ends the rows' cover downloads when the picker closes, so their answers are dropped.</summary>
    private readonly CancellationTokenSource _closing = new();

    public CancellationToken Closing => _closing.Token;

    public void Show(string searchTerm, string? srdcGameId, List<SRDCGame> srdcGames, Action<GamePickerResult>? callback)
    {
        if (callback is not null) _callback = callback;
        _srdcGames = srdcGames;
        for (var i = 0; i < Math.Min(srdcGames.Count, PageSize); i++)
        {
            var game = srdcGames[i];
            var row = GamePickerListItem.Instantiate(ContentPanel);
            row.Index = i;
            row.Picker = this;
            row.Init(ListTexts.CapName(game.Name ?? ""), game.SmallIconURL, !string.IsNullOrEmpty(srdcGameId) && game.Id == srdcGameId);
            _rows.Add(row);
        }
        var texts = this.Services().Texts;
        if (srdcGames.Count > PageSize)
        {
            var more = GamePickerListItem.Instantiate(ContentPanel);
            (more.Index, more.Picker) = (-1, this);
            more.Init(texts.WithValue("GAME_COUNT_MORE", srdcGames.Count - PageSize), null, false);
            more.TitleText.Italic = true;
        }
        EmptyText.SetActive(srdcGames.Count == 0);
        TitleText.Value = "'" + searchTerm + "'";
        SubtitleText.Value = texts.Count("GAME_COUNT", srdcGames.Count);
        this.Services().Screens.RegisterAlertDialog(this);
    }

    /// <summary>Starts the covers of rows that have come into view, while fewer than <see cref="CoversAtOnce"/> are under way.</summary>
    protected override void Update()
    {
        if (_coversUnderWay >= CoversAtOnce) return;
        var view = Viewport.Transform.WorldRect;
        foreach (var row in _rows)
        {
            if (_coversUnderWay >= CoversAtOnce) return;
            if (row.CoverWaiting && Overlaps(row.Owner.Transform.WorldRect, view)) FetchCover(row);
        }
    }

    private async void FetchCover(GamePickerListItem row)
    {
        _coversUnderWay++;
        try { await row.DownloadIcon(); }
        finally { _coversUnderWay--; }
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>A tap on the row at <paramref name="index"/>.</summary>
    public void OnClickButton(int index)
    {
        if (index < 0) return; // the row that says how many more were found
        if (_callback is not null)
        {
            var game = _srdcGames[index];
            _callback(new GamePickerResult
            {
                GameName = ListTexts.CapName(game.Name ?? ""),
                GameId = game.Id ?? "",
                LargeIconURL = game.LargeIconURL ?? "",
            });
        }
        Close();
    }

    public void OnClickBackButton()
    {
        _callback?.Invoke(new GamePickerResult { Cancelled = true });
        Close();
    }

    public override void OnClickAndroidBackButton() => OnClickBackButton();

    protected override void Close()
    {
        _closing.Cancel();
        base.Close();
    }
}
