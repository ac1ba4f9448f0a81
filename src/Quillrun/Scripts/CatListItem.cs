namespace Quillrun;

/// <summary>A category in the viewing list; a tap opens its segments and the timer.</summary>
public sealed class CatListItem : ListItem
{
    public void Init(string name, string iconName, int index) => Init(name, iconName, index, "PLACEHOLDER_CAT_NAME");
}
