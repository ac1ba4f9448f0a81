using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The frame shared by the three list screens: a title bar with back, edit and add buttons, the
/// scrolling list with its scroll bar, and the footer with cancel and save.
/// </summary>
public static class ListFrameLayout
{
    private const float SideSpace = Theme.Margin / 2 + Theme.TouchTarget + Theme.Margin / 2;

    /// <summary>Builds the frame on <paramref name="screen"/> and wires it into <paramref name="panel"/>; returns the subtitle when asked for one.</summary>
    public static Text? Build(SceneObject screen, PanelController panel, Sprite backIcon, bool withSubtitle, string emptyKey)
    {
        screen.Transform.Stretch();
        Ui.AddImage(screen, Theme.Background);
        BuildList(screen, panel);
        BuildEmptyText(screen, panel, emptyKey);
        var subtitle = BuildTitleBar(screen, panel, backIcon, withSubtitle);
        BuildFooter(screen, panel);
        return subtitle;
    }

    /// <summary>A title bar with a back button on the left; the list screens add their own buttons on the right.</summary>
    public static SceneObject TitleBar(SceneObject screen, Sprite backIcon, Action onBack, out SceneObject backButton)
    {
        var bar = Ui.TopStrip(screen, "TitleBar", Theme.TitleBarHeight);
        Ui.AddImage(bar, Theme.Panel);
        backButton = Ui.IconButton(bar, "BackButton", new Vector2(0, 0.5f), new Vector2(Theme.Margin / 2, 0), backIcon, onBack).Owner;
        return bar;
    }

    /// <summary>The screen's title, between the buttons; shifted up when a subtitle sits under it.</summary>
    public static Text Title(SceneObject bar, bool withSubtitle)
    {
        var title = Ui.Stretched(bar, "TitleText", SideSpace, withSubtitle ? 84 : 0, SideSpace, withSubtitle ? 20 : 0);
        var text = Ui.AddText(Ui.Clipped(title), Theme.TitleSize, Theme.PrimaryText, TextAlignment.MiddleCenter, FontStyle.Bold);
        text.Ellipsis = true;
        return text;
    }

    /// <summary>A picker's title, which wraps onto a second line rather than lose its end.</summary>
    public static Text FittedTitle(SceneObject bar)
    {
        var text = Title(bar, withSubtitle: true);
        Fit(text, Theme.SubtitleSize);
        return text;
    }

    /// <summary>Lets <paramref name="text"/> wrap, at <paramref name="wrappedSize"/>, when one line cannot hold it.</summary>
    public static void Fit(Text text, float wrappedSize)
    {
        var fit = text.Owner.AddComponent<TextFit>();
        fit.Title = text;
        fit.FullSize = text.FontSize;
        fit.WrappedSize = wrappedSize;
    }

    private static Text? BuildTitleBar(SceneObject screen, PanelController panel, Sprite backIcon, bool withSubtitle)
    {
        var bar = TitleBar(screen, backIcon, () => AppServices.Of(screen).Screens.OnClickBackButton(), out panel.BackButton);
        panel.TitleText = Title(bar, withSubtitle);
        var right = new Vector2(1, 0.5f);
        var inset = new Vector2(-Theme.Margin / 2, 0);
        panel.EditButton = Ui.IconButton(bar, "EditButton", right, inset, FrameIcons.Edit, panel.OnClickEditButton).Owner;
        panel.AddButton = Ui.IconButton(bar, "AddButton", right, inset, FrameIcons.Add, panel.OnClickAddButton).Owner;
        return withSubtitle ? Subtitle(bar) : null;
    }

    /// <summary>The line under a title that was made with room for it.</summary>
    public static Text Subtitle(SceneObject bar)
    {
        var subtitle = Ui.Stretched(bar, "SubtitleText", SideSpace, 28, SideSpace, 122);
        var text = Ui.AddText(Ui.Clipped(subtitle), Theme.SubtitleSize, Theme.SecondaryText, TextAlignment.MiddleCenter);
        text.Ellipsis = true;
        return text;
    }

    private static void BuildList(SceneObject screen, PanelController panel)
    {
        var (view, content, scrollbar) = ScrollingList(screen);
        panel.ScrollView = view;
        panel.ContentPanel = content;
        panel.VerticalScrollbar = scrollbar;
    }

    /// <summary>A scroll view under the title bar whose content stacks its children, a separator apart.</summary>
    public static (SceneObject View, SceneObject Content, SceneObject Scrollbar) ScrollingList(SceneObject screen)
    {
        var view = Ui.Stretched(screen, "ScrollView", top: Theme.TitleBarHeight);
        var viewport = Ui.Stretched(view, "Viewport");
        viewport.AddComponent<RectMask>();
        // Clear but hit: a drag that starts between rows or on a heading still scrolls the list.
        Ui.AddImage(viewport, Color.Clear);
        var content = Ui.Child(viewport, "Content");
        content.Transform.Pivot = new Vector2(0.5f, 1);
        content.Transform.Set(new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero);
        content.AddComponent<TabGroup>(); // Tab walks the fields of the rows, not those of the frame or of a dialog
        var rows = content.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = Theme.Separator;
        rows.ChildControlHeight = true;
        rows.ChildControlWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var scrollbar = ScrollbarLayout.Build(view);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        return (view, content, scrollbar);
    }

    /// <summary>A <see cref="ScrollingList"/> whose scroll bar shows only while the rows overflow, the view widening while it hides.</summary>
    public static (SceneObject View, SceneObject Content) AutoScrollingList(SceneObject screen)
    {
        var (view, content, scrollbar) = ScrollingList(screen);
        var scroll = view.GetComponent<ScrollRect>()!;
        scroll.VerticalScrollbar = scrollbar.GetComponent<Scrollbar>();
        scroll.VerticalScrollbarVisibility = ScrollbarVisibility.AutoHideAndExpandViewport;
        return (view, content);
    }

    private static void BuildEmptyText(SceneObject screen, PanelController panel, string key)
    {
        var obj = Ui.Stretched(screen, "EmptyText", 2 * Theme.Margin, 0, 2 * Theme.Margin, Theme.TitleBarHeight + 3 * Theme.Margin);
        var text = Ui.AddText(obj, Theme.BodySize, Theme.SecondaryText, TextAlignment.UpperCenter);
        text.Wrap = true;
        text.Balance = true;
        panel.EmptyText = Ui.Localised(text, key);
    }

    private static void BuildFooter(SceneObject screen, PanelController panel)
    {
        var footer = Footer(screen, "FooterPanel");
        FooterButton(footer, "CancelButton", 0, 0.5f, FrameIcons.Cancel, "BUTTON_CANCEL", panel.OnClickCancelButton);
        FooterButton(footer, "SaveButton", 0.5f, 1, FrameIcons.Save, "BUTTON_SAVE", panel.OnClickSaveButton);
        Ui.Fill(Ui.Box(footer, "Separator", new Vector2(0.5f), new Vector2(Theme.Separator, 56)), Theme.Divider);
        panel.FooterPanel = footer;
    }

    /// <summary>A strip along the foot of the screen, in the panel colour under a divider.</summary>
    public static SceneObject Footer(SceneObject screen, string name, float height = PanelController.FooterHeight)
    {
        var footer = Ui.BottomStrip(screen, name, height);
        Ui.AddImage(footer, Theme.Panel);
        Ui.Fill(Ui.TopStrip(footer, "Divider", Theme.Separator), Theme.Divider);
        return footer;
    }

    /// <summary>A button over the footer from <paramref name="left"/> to <paramref name="right"/> (fractions): an icon and its label, centred together.</summary>
    public static void FooterButton(SceneObject footer, string name, float left, float right, Sprite icon, string key, Action onClick)
    {
        var obj = Ui.Child(footer, name);
        obj.Transform.Set(new Vector2(left, 0), new Vector2(right, 1), Vector2.Zero, new Vector2(0, -Theme.Separator));
        Ui.VeilButton(obj, onClick);
        var glyph = Ui.Box(obj, "Icon", new Vector2(0, 0.5f), new Vector2(56), new Vector2(Theme.Margin, 0));
        Ui.Fill(glyph, Theme.Accent).Sprite = icon;
        var label = Ui.Stretched(obj, ChildNames.LabelText, Theme.Margin + 56, 0, Theme.Margin, 0);
        var group = obj.AddComponent<IconLabelGroup>();
        group.Icon = glyph.Transform;
        group.Label = Ui.Localised(Ui.AddText(label, Theme.SmallSize, Theme.Accent, TextAlignment.MiddleLeft, FontStyle.Bold), key);
    }
}
