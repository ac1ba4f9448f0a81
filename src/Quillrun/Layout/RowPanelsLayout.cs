using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The folding panels under an editing row's main line: quick start, start offset and splits sharing.
/// Each is a header (arrow and title) over a body of captioned field lines; the row's column reflows
/// as a body opens or shuts.
/// </summary>
public static class RowPanelsLayout
{
    private const float HeaderHeight = 96;
    private const float LineHeight = 112;
    private const float FieldLeft = EditRowLayout.TextLeft + 440;
    private const float CaptionSize = 38;

    /// <summary>Digits only, four at most: a segment count.</summary>
    private static bool IsDigit(char c) => char.IsAsciiDigit(c);

    /// <summary>What a typed time is written with; the leading "-" only matters to the start offset.</summary>
    private static bool IsTimeCharacter(char c) => char.IsAsciiDigit(c) || c is ':' or '.' or '-';

    public static QuickstartPanel Quickstart(SceneObject row, bool withCatName, Action? onCatLookup)
    {
        var (panel, body) = Expanding(row, "QuickstartPanel", "PANEL_QUICKSTART");
        var quick = panel.Owner.AddComponent<QuickstartPanel>();
        quick.ParentListItem = row;
        quick.SegCountInputField = FieldLine(body, "SegCount", "CAPTION_SEG_COUNT", 240, quick.OnEndEditInputField);
        quick.SegCountInputField.TypedCharacters = IsDigit;
        quick.SegCountInputField.CharacterLimit = 4;
        quick.PBInputField = FieldLine(body, "PB", "CAPTION_TARGET_TIME", 360, quick.OnEndEditInputField);
        quick.PBInputField.TypedCharacters = IsTimeCharacter;
        if (withCatName)
        {
            quick.CatNameInputField = FieldLine(body, "CatName", "CAPTION_CAT_NAME", 0, quick.OnEndEditInputField, EditRowLayout.SmallTarget);
            var line = quick.CatNameInputField.Owner.Parent!;
            EditRowLayout.GlyphButton(line, "CatLookupButton", new Vector2(1, 0.5f), new Vector2(-Theme.Margin / 4, 0), FrameIcons.Lookup, onCatLookup);
        }
        return quick;
    }

    public static CatMiscPanel StartOffset(SceneObject row, EditCatListItem item)
    {
        var (panel, body) = Expanding(row, "CatMiscPanel", "PANEL_STARTOFFSET");
        var misc = panel.Owner.AddComponent<CatMiscPanel>();
        misc.ParentListItem = item;
        misc.OffsetInputField = FieldLine(body, "Offset", null, 360, misc.OnEndEditOffsetInputField);
        misc.OffsetInputField.TypedCharacters = IsTimeCharacter;
        Hint(body, "STARTOFFSET_HINT");
        return misc;
    }

    public static SplitsIOPanel SplitsIO(SceneObject row, Action onImport, Action? onExport)
    {
        var (panel, body) = Expanding(row, "SplitsIOPanel", "PANEL_SPLITSIO");
        var splits = panel.Owner.AddComponent<SplitsIOPanel>();
        splits.RunIDInputField = FieldLine(body, "RunID", "CAPTION_RUN_ID", 0, null, Theme.IconSize);
        splits.RunIDInputField.OnValueChanged.AddListener(_ => splits.OnValueChangedRunID());
        var idLine = splits.RunIDInputField.Owner.Parent!;
        var tick = Ui.Box(idLine, "TickImage", new Vector2(1, 0.5f), new Vector2(64), new Vector2(-Theme.Margin, 0));
        Ui.Fill(tick, Theme.Accent).Sprite = FrameIcons.Save;
        splits.TickImage = tick;
        splits.ImportButton = TextButton(ButtonLine(body, "ImportLine"), "ImportButton", "BUTTON_IMPORT", onImport);
        splits.ExportPanel = ButtonLine(body, "ExportPanel");
        if (onExport is not null) TextButton(splits.ExportPanel, "ExportButton", "BUTTON_EXPORT", onExport);
        return splits;
    }

    /// <summary>An expanding panel on <paramref name="row"/>: a header that folds a body; returns both.</summary>
    /// <summary>A category's splits file: one button that saves it for the desktop timers.</summary>
    public static ExpandingPanel SplitsFile(SceneObject row, Action onExport)
    {
        var (panel, body) = Expanding(row, "SplitsFilePanel", "PANEL_SPLITS_FILE");
        TextButton(ButtonLine(body, "ExportLine"), "ExportSplitsFileButton", "BUTTON_EXPORT", onExport);
        return panel;
    }

    private static (ExpandingPanel Panel, SceneObject Body) Expanding(SceneObject row, string name, string titleKey)
    {
        var obj = Ui.Child(row, name);
        var column = obj.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;

        var header = Ui.Child(obj, "HeaderButton");
        Ui.FixedHeight(header, HeaderHeight);
        Ui.Fill(Ui.Stretched(header, "Divider", EditRowLayout.TextLeft, HeaderHeight - Theme.Separator, Theme.Margin, 0), Theme.Divider);
        var arrow = Ui.Child(header, "ArrowImage");
        arrow.Transform.Pivot = new Vector2(0.5f); // turns about its centre
        arrow.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(EditRowLayout.TextLeft, -28), new Vector2(EditRowLayout.TextLeft + 56, 28));
        Ui.Fill(arrow, Theme.SecondaryText).Sprite = FrameIcons.Expander;
        var title = Ui.Stretched(header, "TitleText", EditRowLayout.TextLeft + 56 + 16, 0, Theme.Margin, 0);
        Ui.Localised(Ui.AddText(title, Theme.SmallSize, Theme.SecondaryText), titleKey);

        var body = Ui.Child(obj, "BodyPanel");
        var lines = body.AddComponent<VerticalLayoutGroup>();
        lines.ChildControlHeight = true;
        lines.ChildControlWidth = true;
        lines.Padding = new Padding(0, 0, 0, 16);

        var panel = obj.AddComponent<ExpandingPanel>();
        panel.BodyPanel = body;
        panel.ArrowImage = arrow;
        Ui.VeilButton(header, panel.OnClickHeaderButton);
        return (panel, body);
    }

    /// <summary>A line of a body: a caption and a field of <paramref name="width"/> (0: to the right edge, less <paramref name="rightSpace"/>).</summary>
    private static InputField FieldLine(SceneObject body, string name, string? captionKey, float width, Action? onEndEdit, float rightSpace = 0)
    {
        var line = Ui.Child(body, name + "Line");
        Ui.FixedHeight(line, LineHeight);
        var left = EditRowLayout.TextLeft + 16;
        if (captionKey is not null)
        {
            var caption = Ui.Child(line, "CaptionText");
            caption.Transform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(left, 0), new Vector2(FieldLeft - 16, 0));
            var text = Ui.AddText(Ui.Clipped(caption), CaptionSize, Theme.SecondaryText);
            text.Wrap = true; // a long caption takes a second line rather than losing its end
            text.Ellipsis = true;
            Ui.Localised(text, captionKey);
            left = FieldLeft;
        }
        var obj = Ui.Child(line, name + "InputField");
        var right = width > 0 ? new Vector2(0, 1) : Vector2.One;
        var max = width > 0 ? new Vector2(left + width, -12) : new Vector2(-Theme.Margin - rightSpace, -12);
        obj.Transform.Set(Vector2.Zero, right, new Vector2(left, 12), max);
        var field = InputFieldLayout.Build(obj);
        if (onEndEdit is not null) field.OnEndEdit.AddListener(_ => onEndEdit());
        return field;
    }

    /// <summary>A wrapping hint as tall as its lines.</summary>
    private static void Hint(SceneObject body, string key)
    {
        var box = Ui.Child(body, "HintBox");
        var group = box.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(EditRowLayout.TextLeft + 16, Theme.Margin, 8, 8);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        var text = Ui.AddText(Ui.Child(box, "HintText"), Theme.SmallSize * 0.9f, Theme.SecondaryText, TextAlignment.UpperLeft);
        text.Wrap = true;
        Ui.Localised(text, key);
    }

    private static SceneObject ButtonLine(SceneObject body, string name)
    {
        var line = Ui.Child(body, name);
        Ui.FixedHeight(line, LineHeight);
        return line;
    }

    /// <summary>Tints of an accent label that is itself the button; grey when it cannot act.</summary>
    private static readonly ColorBlock LabelTints = new(Color.White, Color.White, new Color(0.8f, 0.8f, 0.8f), new Color(0.5f, 0.5f, 0.5f, 0.6f));

    private static Button TextButton(SceneObject line, string name, string key, Action onClick)
    {
        var obj = Ui.Child(line, name);
        // As wide as the run id field above it, so that a long label in any language has its room.
        obj.Transform.Set(Vector2.Zero, Vector2.One, new Vector2(FieldLeft, 12), new Vector2(-Theme.Margin - Theme.IconSize, -12));
        var well = Ui.AddImage(obj, Theme.Background);
        well.CornerRadius = 8;
        var label = Ui.AddText(Ui.Stretched(obj, "LabelText"), Theme.SmallSize, Theme.Accent, TextAlignment.MiddleCenter, FontStyle.Bold);
        Ui.Localised(label, key);
        var button = obj.AddComponent<Button>();
        button.Colors = LabelTints;
        button.TargetGraphic = label;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
