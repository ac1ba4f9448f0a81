using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>The alert template: a panel centred over a dimmed screen, with header, body and a row of buttons.</summary>
public static class AlertDialogLayout
{
    private const float Pad = Theme.Margin + 16;

    /// <summary>Top of the buttons within their row: just under the divider.</summary>
    private const float ButtonTop = Theme.DialogButtonHeight - Theme.Separator;

    public static Template<AlertDialog> Template() => new("AlertDialog", Build);

    private static AlertDialog Build(SceneObject root)
    {
        root.Transform.Stretch();
        Ui.AddImage(root, Theme.Dim); // catches every press outside the panel: the alert is modal
        var dialog = root.AddComponent<AlertDialog>();

        var panel = Ui.Box(root, "Panel", new Vector2(0.5f), new Vector2(Theme.DialogWidth, 0));
        var back = Ui.AddImage(panel, Theme.Panel);
        back.CornerRadius = 24;
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        panel.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        dialog.HeaderText = Block(panel, "HeaderText", Theme.TitleSize * 0.875f, Theme.PrimaryText, FontStyle.Bold, new Padding(Pad, Pad, Pad, 16));
        dialog.StaticBodyText = Block(panel, "StaticBodyText", Theme.BodySize, Theme.SecondaryText, FontStyle.Normal, new Padding(Pad, Pad, 0, 0));
        BuildScrollingBody(panel, dialog);
        BuildButtonRow(panel, dialog);
        return dialog;
    }

    /// <summary>A wrapping text that is as tall as its lines, padded by the column's margins.</summary>
    private static Text Block(SceneObject panel, string name, float size, Color color, FontStyle style, Padding padding)
    {
        var box = Ui.Child(panel, name + "Box");
        var group = box.AddComponent<VerticalLayoutGroup>();
        group.Padding = padding;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        var text = Ui.AddText(Ui.Child(box, name), size, color, TextAlignment.UpperLeft, style);
        text.Wrap = true;
        return text;
    }

    private static void BuildScrollingBody(SceneObject panel, AlertDialog dialog)
    {
        var view = Ui.Child(panel, "ScrollView");
        view.Transform.SizeDelta = new Vector2(Theme.DialogWidth, Theme.DialogBodyHeight);
        var element = view.AddComponent<LayoutElement>();
        element.PreferredHeight = Theme.DialogBodyHeight;
        element.MinHeight = Theme.DialogBodyHeight;
        var viewport = Ui.Stretched(view, "Viewport", Pad, 0, Pad, 0);
        viewport.AddComponent<RectMask>();
        // Clear but hit: the wheel and a drag over the text reach the scroll view, not the dimmed screen.
        Ui.AddImage(viewport, Color.Clear);
        var content = Ui.Child(viewport, "Content");
        content.Transform.Pivot = new Vector2(0.5f, 1);
        content.Transform.Set(new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.Padding = new Padding(0, Theme.ScrollbarWidth, 0, Pad);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var body = Ui.AddText(Ui.Child(content, "ScrollingBodyText"), Theme.BodySize, Theme.SecondaryText, TextAlignment.UpperLeft);
        body.Wrap = true;

        var scroll = view.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        var scrollbar = ScrollbarLayout.Build(view);
        scrollbar.Transform.OffsetMin = new Vector2(-Theme.ScrollbarWidth - Pad / 2, 0);
        scrollbar.Transform.OffsetMax = new Vector2(-Pad / 2, 0);
        scroll.VerticalScrollbar = scrollbar.GetComponent<Scrollbar>();
        dialog.ScrollingBodyText = body;
        dialog.ScrollView = view;
    }

    private static void BuildButtonRow(SceneObject panel, AlertDialog dialog)
    {
        // The row keeps a margin above its divider, so the body ends the same way static or scrolling.
        var row = Ui.Child(panel, "ButtonPanel");
        var element = row.AddComponent<LayoutElement>();
        element.PreferredHeight = Theme.DialogButtonHeight + Pad;
        element.MinHeight = Theme.DialogButtonHeight + Pad;
        var divider = Ui.Child(row, "Divider");
        divider.Transform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0, ButtonTop), new Vector2(0, Theme.DialogButtonHeight));
        Ui.Fill(divider, Theme.Divider);
        dialog.ButtonPanel = row;
        dialog.DefaultButtonTextColor = Theme.Accent;
        dialog.AlertButton = new Template<Button>("AlertButton", AlertButton);
        dialog.SeparatorPanel = new Template<SceneObject>("SeparatorPanel", Separator);
    }

    private static Button AlertButton(SceneObject obj)
    {
        obj.Transform.Set(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, ButtonTop));
        var button = Ui.VeilButton(obj, null);
        var label = Ui.AddText(Ui.Stretched(obj, ChildNames.LabelText, 4, 0, 4, 0), Theme.BodySize, Theme.PrimaryText, TextAlignment.MiddleCenter, FontStyle.Bold);
        // Three answers side by side in a narrow window: a long one takes a second line instead of running into the next.
        label.Wrap = true;
        Ui.FocusMark(obj);
        return button;
    }

    private static SceneObject Separator(SceneObject obj)
    {
        obj.Transform.Set(Vector2.Zero, Vector2.Zero, new Vector2(-Theme.Separator / 2, 0), new Vector2(Theme.Separator / 2, ButtonTop));
        Ui.Fill(obj, Theme.Divider);
        return obj;
    }
}
