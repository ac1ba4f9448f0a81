using Quillrun.Engine;

namespace Quillrun;

/// <summary>The icons of games, categories and segments (the user's icons): the named icon, or the default icon when none is found.</summary>
public static class RecordIcons
{
    /// <summary>Shows the icon of <paramref name="iconName"/> in <paramref name="image"/>; false when only the default could be shown.</summary>
    public static bool Show(Image image, string iconName)
    {
        var library = image.Services().Store;
        var sprite = library.GetIcon(iconName);
        image.Sprite = sprite ?? library.GetDefaultIcon();
        return sprite is not null;
    }
}
