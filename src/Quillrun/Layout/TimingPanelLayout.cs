using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The timer panel at the foot of the segments screen, laid out for a glance: the current segment
/// on top, the run time largest, the segment time and the sum under it, the hints at the bottom.
/// The whole panel is the touch area; the action column opens above it.
/// </summary>
public static class TimingPanelLayout
{
    public const float Height = 600;
    private const float SegmentLine = 140;
    private const float RunTimeTop = 130, RunTimeHeight = 230;
    private const float SegTimeTop = 360, SegTimeHeight = 116;
    private const float HintTop = 490, HintHeight = Height - HintTop;
    private const float RecordWidth = 250;
    private const float MenuHintWidth = 440;
    private const float RunTimeSize = 200, SegTimeSize = 90;

    public static TimingPanel Build(SceneObject screen)
    {
        var obj = Ui.BottomStrip(screen, "TimingPanel", Height);
        Ui.AddImage(obj, Theme.Panel);
        Ui.Fill(Ui.TopStrip(obj, "Divider", Theme.Separator), Theme.Divider);
        var panel = obj.AddComponent<TimingPanel>();
        BuildSegmentLine(obj, panel);
        panel.RunTimeText = Figure(Band(obj, "RunTimeText", RunTimeTop, RunTimeHeight), RunTimeSize);
        panel.SegTimeText = Figure(Band(obj, "SegTimeText", SegTimeTop, SegTimeHeight), SegTimeSize);
        BuildSum(obj, panel);
        BuildPaused(obj, panel);
        BuildHints(obj, panel);
        BuildCongrats(obj, panel);
        panel.MenuButtonTemplate = new Template<MenuButton>("MenuButton", MenuButtonLayout);
        return panel;
    }

    /// <summary>A strip of the panel <paramref name="top"/> units below its upper edge.</summary>
    private static SceneObject Band(SceneObject panel, string name, float top, float height, float left = Theme.Margin, float right = Theme.Margin) =>
        Ui.Stretched(panel, name, left, Height - top - height, right, top);

    private static Text Figure(SceneObject obj, float size)
    {
        var text = Ui.AddText(obj, size, Theme.PrimaryText, TextAlignment.MiddleRight, FontStyle.Bold);
        text.TabularDigits = true;
        return text;
    }

    private static void BuildSegmentLine(SceneObject obj, TimingPanel panel)
    {
        var line = Band(obj, "SegmentLine", 0, SegmentLine, 0, 0);
        panel.IconImage = RowLayout.Icon(line);
        var nameRight = Theme.Margin + 2 * RecordWidth + Theme.Margin;
        var name = Ui.Stretched(line, "SegNameText", Theme.Margin + Theme.IconSize + Theme.Margin, 0, nameRight, 0);
        panel.SegNameText = Ui.AddText(Ui.Clipped(name), Theme.BodySize + 4, Theme.PrimaryText);
        panel.SegNameText.Ellipsis = true;
        panel.PBTimeText = Record(line, "PB", "TIMER_LABEL_PB", Theme.Margin + RecordWidth, Theme.PrimaryText);
        panel.BestTimeText = Record(line, "Best", "TIMER_LABEL_BEST", Theme.Margin, Theme.Gold);
    }

    /// <summary>A small caption over a time, in a column <paramref name="right"/> units from the right edge.</summary>
    private static Text Record(SceneObject line, string name, string captionKey, float right, Color valueColor)
    {
        var column = Ui.Child(line, name);
        column.Transform.Set(new Vector2(1, 0), Vector2.One, new Vector2(-right - RecordWidth, 0), new Vector2(-right, 0));
        var caption = Ui.Stretched(column, "Caption", 0, 76, 0, 20);
        Ui.Localised(Ui.AddText(caption, Theme.SmallSize - 8, Theme.SecondaryText, TextAlignment.MiddleRight), captionKey);
        var value = Ui.Stretched(column, name + "TimeText", 0, 16, 0, 64);
        var text = Ui.AddText(value, Theme.BodySize, valueColor, TextAlignment.MiddleRight);
        text.TabularDigits = true;
        return text;
    }

    private static void BuildSum(SceneObject obj, TimingPanel panel)
    {
        var sum = Band(obj, "Sum", SegTimeTop + 8, SegTimeHeight - 8);
        sum.Transform.AnchorMax = new Vector2(0, 1);
        sum.Transform.OffsetMax = new Vector2(Theme.Margin + 420, sum.Transform.OffsetMax.Y);
        panel.SumLabelText = Ui.AddText(Ui.Stretched(sum, "SumLabelText", 0, 56, 0, 0), Theme.SmallSize - 8, Theme.SecondaryText);
        panel.SumTimeText = Ui.AddText(Ui.Stretched(sum, "SumTimeText", 0, 0, 0, 52), Theme.BodySize, Theme.PrimaryText);
        panel.SumTimeText.TabularDigits = true;
    }

    /// <summary>The paused marker stands at the left of the run time, which the pause has frozen.</summary>
    private static void BuildPaused(SceneObject obj, TimingPanel panel)
    {
        var paused = Band(obj, "PausedImage", RunTimeTop + 60, 110);
        paused.Transform.AnchorMax = new Vector2(0, 1);
        paused.Transform.OffsetMax = new Vector2(Theme.Margin + 360, paused.Transform.OffsetMax.Y);
        var glyph = Ui.Box(paused, "Icon", new Vector2(0, 0.5f), new Vector2(Theme.IconSize));
        Ui.Fill(glyph, Theme.Accent).Sprite = FrameIcons.Paused;
        var label = Ui.Stretched(paused, "Label", Theme.IconSize + 12, 0, 0, 0);
        Ui.Localised(Ui.AddText(label, Theme.BodySize, Theme.Accent, style: FontStyle.Bold), "TIMER_PAUSED");
        panel.PausedImage = paused;
    }

    /// <summary>
    /// The tap's hint at the left and the hold's at the right share one line; the hold's takes only
    /// the width its text needs, up to a limit, and in a narrow window or a long language each
    /// wraps onto a second line rather than running into the other.
    /// </summary>
    private static void BuildHints(SceneObject obj, TimingPanel panel)
    {
        // The band reaches the panel's right edge: the fitted column keeps the margin there itself.
        var hints = Band(obj, "Hints", HintTop, HintHeight - 16, right: 0);
        panel.HintText = Ui.AddText(Ui.Stretched(hints, "HintText", 0, 0, Theme.Margin, 0), Theme.SmallSize, Theme.Accent, style: FontStyle.Bold);
        panel.HintText.Wrap = true;
        panel.MenuHintText = RowLayout.FittedRightLabel(hints, "MenuHintText", MenuHintWidth, Theme.SmallSize - 6, Theme.SecondaryText, panel.HintText);
        panel.MenuHintText.TabularDigits = false;
        panel.MenuHintText.Wrap = true;
    }

    /// <summary>The result of a finished run, in place of the current segment's line.</summary>
    private static void BuildCongrats(SceneObject obj, TimingPanel panel)
    {
        var congrats = Band(obj, "CongratsPanel", Theme.Separator, SegmentLine - Theme.Separator, 0, 0);
        Ui.Fill(congrats, Theme.Panel);
        var text = Ui.Stretched(congrats, "CongratsText", Theme.Margin, 0, Theme.Margin + 300, 0);
        panel.CongratsText = Ui.AddText(Ui.Clipped(text), Theme.BodySize + 4, Theme.Gold, style: FontStyle.Bold);
        panel.CongratsText.Ellipsis = true;
        var delta = Ui.Stretched(congrats, "PBDeltaTimeText", Theme.Margin, 0, Theme.Margin, 0);
        panel.PBDeltaTimeText = Figure(delta, 64);
        panel.CongratsPanel = congrats;
    }

    /// <summary>
    /// One button of the action column, as big as the panel until the menu places it. The touch
    /// area's label takes the hint line; a band of the column shows its label in the middle.
    /// </summary>
    private static MenuButton MenuButtonLayout(SceneObject obj)
    {
        obj.Transform.Stretch();
        var button = obj.AddComponent<MenuButton>();
        button.BackImage = Ui.AddImage(obj, Theme.MenuBand);
        Ui.Fill(Ui.TopStrip(obj, "Divider", Theme.Separator), Theme.Background);
        var label = Ui.Stretched(obj, "LabelText", Theme.Margin, 0, Theme.Margin, 0);
        button.LabelText = Ui.AddText(label, 72, Theme.PrimaryText, TextAlignment.MiddleCenter, FontStyle.Bold);
        button.BaseLabelHeight = HintHeight;
        button.SelectedBackColor = Theme.Accent;
        button.SelectedTextColor = Theme.Background;
        button.DeselectedBackColor = Theme.MenuBand;
        button.DeselectedTextColor = Theme.PrimaryText;
        button.ResetSelectedBackColor = Theme.Slow;
        button.ResetDeselectedBackColor = Theme.ResetBand;
        return button;
    }
}
