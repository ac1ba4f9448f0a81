using Quillrun.Engine;

namespace Quillrun;

/// <summary>One game of the game picker: its name and, once it has arrived, its tiny cover.</summary>
public sealed class GamePickerListItem : Behaviour
{
    public Text TitleText = null!;
    public Image IconImage = null!;
    public Image Background = null!;
    public Color SelectedColor;

    /// <summary>The row's position in the picker's list, which a tap reports.</summary>
    public int Index;
    public GamePicker Picker = null!;

    private ILog Log => this.Services().Log;
    private string? _iconURL;

    /// <summary>Whether the row has a cover that nobody has fetched yet; the picker fetches it once the row is in view.</summary>
    public bool CoverWaiting => _iconURL is not null;

    public void Init(string name, string? iconURL, bool isSelected)
    {
        TitleText.Value = name;
        if (isSelected) Background.Color = SelectedColor;
        IconImage.Owner.SetActive(false);
        _iconURL = string.IsNullOrEmpty(iconURL) ? null : iconURL;
    }

    public void OnClick() => Picker.OnClickButton(Index);

    /// <summary>Runs beside a few other rows' downloads; the picture is decoded off the frame loop.</summary>
    public async Task DownloadIcon()
    {
        if (_iconURL is not { } iconURL) return;
        _iconURL = null;
        var address = CoverAddress.Rewrite(iconURL);
        Log.Write("GamePickerListItem.DownloadIcon:" + address);
        var picture = await CoverAddress.Download(this.Services().Platform, address, Picker.Closing);
        if (picture is null || Owner.IsDestroyed) return;
        IconImage.Sprite = new Sprite(picture, "cover");
        IconImage.Owner.SetActive(true);
    }
}
