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

/// <summary>The games a search found, one row each with its tiny cover; a tap picks one, back picks none.</summary>
public sealed class GamePicker : Dialog
{
    public Template<GamePickerListItem> GamePickerListItem = null!;
    public Text TitleText = null!;
    public Text SubtitleText = null!;
    public SceneObject ContentPanel = null!;

    /// <summary>Stands in for the rows when the search found nothing.</summary>
    public SceneObject EmptyText = null!;

    private Action<GamePickerResult>? _callback;
    private List<SRDCGame> _srdcGames = new();

    /// <summary>Ends the rows' cover downloads when the picker closes, so their answers are dropped.</summary>
    private readonly CancellationTokenSource _closing = new();

    public CancellationToken Closing => _closing.Token;

    public void Show(string searchTerm, string? srdcGameId, List<SRDCGame> srdcGames, Action<GamePickerResult>? callback)
    {
        if (callback is not null) _callback = callback;
        _srdcGames = srdcGames;
        for (var i = 0; i < srdcGames.Count; i++)
        {
            var game = srdcGames[i];
            var row = GamePickerListItem.Instantiate(ContentPanel);
            row.Index = i;
            row.Picker = this;
            row.Init(game.Name ?? "", game.SmallIconURL, !string.IsNullOrEmpty(srdcGameId) && game.Id == srdcGameId);
        }
        EmptyText.SetActive(srdcGames.Count == 0);
        TitleText.Value = "'" + searchTerm + "'";
        SubtitleText.Value = this.Services().Texts.Count("GAME_COUNT", srdcGames.Count);
        this.Services().Screens.RegisterAlertDialog(this);
    }

    /// <summary>A tap on the row at <paramref name="index"/>.</summary>
    public void OnClickButton(int index)
    {
        if (_callback is not null)
        {
            var game = _srdcGames[index];
            _callback(new GamePickerResult
            {
                GameName = game.Name ?? "",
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
