using Quillrun.Engine;

namespace Quillrun;

/// <summary>A game in the viewing list: icon, name and category count; a tap opens its categories.</summary>
public sealed class GameListItem : Behaviour
{
    public int Index;
    public Image IconImage = null!;
    public Text NameText = null!;
    public Text CatCountText = null!;

    public void Init(UserDataGame game, int index)
    {
        ListTexts.ShowName(NameText, game.name, "PLACEHOLDER_GAME_NAME", index);
        SetIcon(game.icon);
        Index = index;
        CatCountText.Value = ListTexts.Count("CAT_COUNT", game.categories.Count);
    }

    public void SetIcon(string iconName) => Icons.Show(IconImage, iconName);

    public void OnClick() => ScreenManager.Instance!.OnClickListItem(Index);
}
