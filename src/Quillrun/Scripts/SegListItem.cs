using Quillrun.Engine;

namespace Quillrun;

/// <summary>A segment in the viewing list; its template also holds the text "TimeInBestRunText".</summary>
public sealed class SegListItem : Behaviour
{
    public int Index { get; private set; }
    public Image IconImage = null!;
    public Text NameText = null!;

    public void Init(string name, string iconName, int index)
    {
        ListTexts.ShowName(NameText, name, "PLACEHOLDER_SEG_NAME", index);
        SetIcon(iconName);
        Index = index;
    }

    public void SetIcon(string iconName) => Icons.Show(IconImage, iconName);

    public void OnClick() => ScreenManager.Instance!.OnClickListItem(Index);
}
