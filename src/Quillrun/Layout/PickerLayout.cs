using Quillrun.Engine;

namespace Quillrun;

/// <summary>Parts the two leaderboard pickers share beyond the list frame.</summary>
public static class PickerLayout
{
    /// <summary>
    /// The screen both pickers are: modal over what is under it, a scrolling list with its scrollbar,
    /// and a title bar with back, a title that fits and a subtitle.
    /// </summary>
    public static T Frame<T>(SceneObject root, out SceneObject view, out SceneObject content, out Text title, out Text subtitle)
        where T : Dialog, new()
    {
        root.Transform.Stretch();
        Ui.AddImage(root, Theme.Background); // modal: nothing under it takes a press
        var picker = root.AddComponent<T>();
        (view, content) = ListFrameLayout.AutoScrollingList(root);
        var bar = ListFrameLayout.TitleBar(root, FrameIcons.Back, picker.OnClickAndroidBackButton, out _);
        title = ListFrameLayout.FittedTitle(bar);
        subtitle = ListFrameLayout.Subtitle(bar);
        return picker;
    }

    /// <summary>A hint in the list's place while it has no rows.</summary>
    public static SceneObject EmptyText(SceneObject root, string key)
    {
        var obj = Ui.Stretched(root, "EmptyText", 2 * Theme.Margin, 0, 2 * Theme.Margin, Theme.TitleBarHeight + 3 * Theme.Margin);
        var text = Ui.AddText(obj, Theme.BodySize, Theme.SecondaryText, TextAlignment.UpperCenter);
        text.Wrap = true;
        Ui.Localised(text, key);
        return obj;
    }
}
