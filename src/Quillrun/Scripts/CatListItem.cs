using Quillrun.Engine;

namespace Quillrun;

/// <summary>A category in the viewing list; a tap opens its segments and the timer.</summary>
public sealed class CatListItem : Behaviour
{
    public int Index;
    public Image IconImage = null!;
    public Text NameText = null!;

    public void Init(string name, string iconName, int index)
    {
        ListTexts.ShowName(NameText, name, "PLACEHOLDER_CAT_NAME", index);
        SetIcon(iconName);
        Index = index;
    }

    public void SetIcon(string iconName) => Icons.Show(IconImage, iconName);

    public void OnClick() => ScreenManager.Instance!.OnClickListItem(Index);
}
