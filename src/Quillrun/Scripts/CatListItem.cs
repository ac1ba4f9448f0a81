namespace Quillrun;

/// <summary>A category in the viewing list; a tap opens its segments and the timer.</summary>
public sealed class CatListItem : ListItem
{
    public void Init(string name, string iconName, int index) => Init(name, iconName, index, "PLACEHOLDER_CAT_NAME");

    /// <summary>The row's chart button: the category's statistics.</summary>
    public void OnClickStatistics()
    {
        var screens = this.Services().Screens;
        screens.ShowStatistics(this.Services().Store.Userdata.games[screens.curGameIndex].categories[Index]);
    }
}
