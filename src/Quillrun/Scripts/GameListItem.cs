using Quillrun.Engine;

namespace Quillrun;

/// <summary>A game in the viewing list: icon, name and category count; a tap opens its categories.</summary>
public sealed class GameListItem : ListItem
{
    public Text CatCountText = null!;

    public void Init(UserDataGame game, int index)
    {
        Init(game.name, game.icon, index, "PLACEHOLDER_GAME_NAME");
        CatCountText.Value = this.Services().Texts.Count("CAT_COUNT", game.categories.Count);
    }
}
