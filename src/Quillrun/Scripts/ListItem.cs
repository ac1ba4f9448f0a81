using Quillrun.Engine;

namespace Quillrun;

/// <summary>A row of a viewing list: its place in the list, icon and name; a tap opens what it stands for.</summary>
public abstract class ListItem : Behaviour
{
    public Image IconImage = null!;
    public Text NameText = null!;

    public int Index { get; private set; }

    /// <summary>Shows a record's name (or the numbered placeholder of <paramref name="placeholderKey"/>) and icon.</summary>
    protected void Init(string name, string iconName, int index, string placeholderKey)
    {
        ListTexts.ShowName(NameText, name, placeholderKey, index);
        SetIcon(iconName);
        Index = index;
    }

    public void SetIcon(string iconName) => RecordIcons.Show(IconImage, iconName);

    public void OnClick() => this.Services().Screens.OnClickListItem(Index);
}
