using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The icon library: the built-in icons, the user's own icons made from pictures, and the names that point at them.</summary>
public partial class UserDataController
{
    /// <summary>The built-in icons, each carrying its icon name; set by the layout.</summary>
    public IReadOnlyList<Sprite> SystemIcons = [];

    /// <summary>One drawable image per entry of <c>Userdata.icons</c>, in the same order and with the same names.</summary>
    public List<Sprite> UserIcons { get; } = new();

    /// <summary>The named icon, user icons first; null (logged) when neither list has it.</summary>
    public Sprite? GetIcon(string iconName)
    {
        var user = GetUserIconIndex(iconName);
        if (user >= 0) return UserIcons[user];
        var system = GetSystemIconIndex(iconName);
        if (system >= 0) return SystemIcons[system];
        Log("Failed to find icon: " + iconName);
        return null;
    }

    public Sprite GetDefaultIcon() => SystemIcons[GetSystemIconIndex(DefaultIconName)];

    /// <summary>Null only without built-in icons, as in tests of the store alone.</summary>
    private Picture? DefaultPicture => GetSystemIconIndex(DefaultIconName) is var i and >= 0 ? SystemIcons[i].Picture : null;

    public int GetUserIconIndex(string iconName) => IndexOf(UserIcons, iconName);

    public int GetSystemIconIndex(string iconName) => IndexOf(SystemIcons, iconName);

    /// <summary>Makes a user icon of <paramref name="texture"/> and returns its new name; the file is written with the next save.</summary>
    public string AddIcon(Picture texture)
    {
        var icon = new UserDataIcon
        {
            name = Guid.NewGuid().ToString("D"),
            graphic = Convert.ToBase64String(texture.EncodePng()),
        };
        Userdata.icons.Add(icon);
        LoadUserIcons();
        return icon.name;
    }

    /// <summary>
    /// Rebuilds <see cref="UserIcons"/> from the tree. An entry whose picture cannot be read keeps its
    /// place and name but shows the default icon, so it can still be deleted; its stored text is left as it is.
    /// </summary>
    public void LoadUserIcons() => UseIcons(DecodeIcons(Userdata.icons));

    /// <summary>An icon's picture, or why it has none; made off the loop when a file is read there.</summary>
    private readonly record struct DecodedIcon(string Name, Picture? Picture, string? Problem);

    private static DecodedIcon[] DecodeIcons(List<UserDataIcon> icons) => icons.Select(DecodeIcon).ToArray();

    private void UseIcons(DecodedIcon[] icons)
    {
        // Rows still on screen may hold the old images, so they are left to the collector, not disposed.
        UserIcons.Clear();
        foreach (var icon in icons)
        {
            if (icon.Problem is { } problem) Log($"icon {icon.Name} {problem}; showing the default icon");
            if ((icon.Picture ?? DefaultPicture) is { } picture)
                UserIcons.Add(new Sprite(picture, icon.Name, new Vector2(0.5f, 0.5f)));
        }
    }

    /// <summary>How many games, categories and segments of the tree in memory carry the name.</summary>
    public int GetIconReferenceCount(string iconName) => IconCarriers().Count(r => r.Icon == iconName);

    /// <summary>Removes the user icon and gives the default icon to everything that carried it; the file is written with the next save.</summary>
    public void DeleteIcon(string iconName)
    {
        Userdata.icons.RemoveAll(i => i.name == iconName);
        foreach (var carrier in IconCarriers())
            if (carrier.Icon == iconName) carrier.Icon = DefaultIconName;
        LoadUserIcons();
    }

    private static DecodedIcon DecodeIcon(UserDataIcon icon)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(icon.graphic);
        }
        catch (FormatException)
        {
            return new DecodedIcon(icon.name, null, "is not base64");
        }
        var picture = Picture.DecodePng(bytes);
        return new DecodedIcon(icon.name, picture, picture is null ? "is not a picture" : null);
    }

    private static int IndexOf(IReadOnlyList<Sprite> sprites, string iconName)
    {
        for (var i = 0; i < sprites.Count; i++)
            if (string.Equals(sprites[i].Name, iconName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Every game, category and segment, as something whose icon name can be read and set.</summary>
    private IEnumerable<IconCarrier> IconCarriers()
    {
        foreach (var game in Userdata.games)
        {
            yield return new IconCarrier(() => game.icon, v => game.icon = v);
            foreach (var cat in game.categories)
            {
                yield return new IconCarrier(() => cat.icon, v => cat.icon = v);
                foreach (var seg in cat.segments) yield return new IconCarrier(() => seg.icon, v => seg.icon = v);
            }
        }
    }

    private sealed class IconCarrier(Func<string> get, Action<string> set)
    {
        public string Icon { get => get(); set => set(value); }
    }
}
