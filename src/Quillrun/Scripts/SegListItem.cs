namespace Quillrun;

/// <summary>A segment in the viewing list; its template also holds the text <see cref="ChildNames.TimeInBestRunText"/>.</summary>
public sealed class SegListItem : ListItem
{
    public void Init(string name, string iconName, int index) => Init(name, iconName, index, "PLACEHOLDER_SEG_NAME");
}
