using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>Parts the two leaderboard pickers share beyond the list frame.</summary>
public static class PickerLayout
{
    /// <summary>Room for the footer's icon and a one-word label, kept together in the middle.</summary>
    private const float LabelWidth = 360;

    public static void ConnectScrollbar(SceneObject view)
    {
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.VerticalScrollbar = view.FindChild("VerticalScrollbar")!.GetComponent<Scrollbar>();
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport;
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

    /// <summary>A full-width button along the foot of the screen, labelled in the accent colour.</summary>
    public static void FooterButton(SceneObject root, string name, Sprite icon, string key, Action onClick)
    {
        var footer = Ui.BottomStrip(root, name, PanelController.FooterHeight);
        Ui.AddImage(footer, Theme.Panel);
        Ui.Fill(Ui.TopStrip(footer, "Divider", Theme.Separator), Theme.Divider);
        Ui.VeilButton(footer, onClick);
        var label = Ui.Box(footer, "Label", new Vector2(0.5f), new Vector2(LabelWidth, 56));
        Ui.Fill(Ui.Box(label, "Icon", new Vector2(0, 0.5f), new Vector2(56)), Theme.Accent).Sprite = icon;
        Ui.Localised(Ui.AddText(Ui.Stretched(label, "LabelText", 56, 0, 56, 0), Theme.SmallSize, Theme.Accent, TextAlignment.MiddleCenter, FontStyle.Bold), key);
    }
}
