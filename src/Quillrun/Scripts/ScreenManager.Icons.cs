using Quillrun.Engine;

namespace Quillrun;

/// <summary>Turning pictures into icons, and the hand-off between the list screens and the icon picker.</summary>
public partial class ScreenManager
{
    public const int IconSize = 96;

    /// <summary>The position, in the showing screen's list, of the record whose icon is being chosen.</summary>
    private int _iconItemIndex = -1;

    /// <summary>The user icon that waits for the answer to the delete warning.</summary>
    private string _iconNameForDeletion = "";

    /// <summary>A new square icon of <paramref name="image"/>; the image is left as it is.</summary>
    public Picture ConvertImageToIcon(Picture image)
    {
        var icon = AddSquareAlphaBackgroundToImage(image);
        ScaleImageToIconSize(icon);
        return icon;
    }

    /// <summary>A new square picture with <paramref name="image"/> centred on transparent black.</summary>
    public Picture AddSquareAlphaBackgroundToImage(Picture image)
    {
        var (w, h) = (image.Width, image.Height);
        var n = Math.Max(w, h);
        var square = new Picture(n, n);
        square.Paste(image, n / 2 - w / 2, n / 2 - h / 2);
        return square;
    }

    /// <summary>Resizes the picture in place to 96 by 96: blocks of pixels for a whole fraction of 96, smooth otherwise.</summary>
    public void ScaleImageToIconSize(Picture picture)
    {
        var (w, h) = (picture.Width, picture.Height);
        Log.Write($"texture is {w} x {h}");
        if (w == h && w == IconSize)
        {
            Log.Write("did not scale");
        }
        else if (w == h && IconSize % w == 0)
        {
            Log.Write("point scaled");
            picture.ResizeInPlace(IconSize, IconSize, ResizeFilter.Nearest);
        }
        else
        {
            Log.Write("bilinear scaled");
            picture.ResizeInPlace(IconSize, IconSize, ResizeFilter.Bilinear);
        }
    }

    /// <summary>An editable row's icon button: remember the row and open the picker on its icon.</summary>
    public void OnClickIconButton(string selectedName, int index)
    {
        _iconItemIndex = index;
        IconPicker.Show(selectedName);
    }

    /// <summary>Gives the chosen icon to the record of the row that opened the picker; the file is written with the list's save.</summary>
    public void IconPicked(string iconName)
    {
        IconPicker.Hide();
        var games = Store.Userdata.games;
        switch (_curScreen)
        {
            case Screens.Games: games[_iconItemIndex].icon = iconName; break;
            case Screens.Categories: games[curGameIndex].categories[_iconItemIndex].icon = iconName; break;
            case Screens.Segments: games[curGameIndex].categories[curCatIndex].segments[_iconItemIndex].icon = iconName; break;
        }
        RefreshShowingIcons();
    }

    /// <summary>The picker closed without a choice: the rows show what deletions left them.</summary>
    public void IconPickerHidden() => RefreshShowingIcons();

    private void RefreshShowingIcons()
    {
        switch (_curScreen)
        {
            case Screens.Games: GamesPanel.RefreshIcons(); break;
            case Screens.Categories: CatsPanel.RefreshIcons(); break;
            case Screens.Segments: SegsPanel.RefreshIcons(); break;
        }
    }

    /// <summary>Deletes a user icon at once when nothing carries it, else after a warning with the count.</summary>
    public void IconDelete(string iconName)
    {
        _iconNameForDeletion = iconName;
        var uses = Store.GetIconReferenceCount(iconName);
        if (uses == 0)
        {
            DeleteIconForGood(iconName);
            return;
        }
        var body = Texts.GetString("ALERT_DELETE_ICON").Replace("VALUE", uses.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShowAlert(Texts.GetString("ALERT_WARNING"), body,
            [Texts.GetString("BUTTON_DELETE"), Texts.GetString("BUTTON_CANCEL")], IconDeleteAlertHandler);
    }

    public void IconDeleteAlertHandler(int buttonIndex)
    {
        if (buttonIndex == 0) DeleteIconForGood(_iconNameForDeletion);
    }

    private void DeleteIconForGood(string iconName)
    {
        Store.DeleteIcon(iconName);
        IconPicker.FillScrollViewWithEditableIcons();
    }
}
