using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The timer panel at the foot of the segments screen, laid out for a glance: the current segment
/// on top, the run time largest, the segment time and the sum under it, the hints at the bottom.
/// In a landscape window the panel is lower, with the figures beside the segment's line instead of
/// under it, so that the action column above it gets the height. The whole panel is the touch area.
/// </summary>
public static class TimingPanelLayout
{
    public const float Height = 600;
    public const float LandscapeHeight = 450;

    /// <summary>In a window wide enough for two portrait screens the panel takes this share of the width at the foot of the right side, the segments the rest beside it.</summary>
    public const float SideShare = 0.5f;
    private const float SegmentLine = 140;
    private const float HintHeight = 110;
    private const float RecordWidth = 280, SumWidth = 420, DeltaWidth = 340;
    /// <summary>Keeps two long record times side by side from touching.</summary>
    private const float RecordGap = 16;
    private const float MenuHintWidth = 440;

    /// <summary>Where, across a landscape panel, the segment's side ends and the figures' side begins.</summary>
    private const float LandscapeSplit = 0.46f;
    private const float RunTimeSize = 200, SegTimeSize = 90;
    private const float PausedWidth = 360;
    /// <summary>Hours and milliseconds in the symbol layout beside the paused marker need this; still above the body text.</summary>
    private const float RunTimeLeast = 52;

    public static TimingPanel Build(SceneObject screen)
    {
        var obj = Ui.BottomStrip(screen, "TimingPanel", Height);
        var shape = obj.AddComponent<PanelShape>();
        shape.Parts.Add((obj.Transform, Bottom(Height), Bottom(LandscapeHeight)));
        shape.SidePlace = new RectPlace(new Vector2(1 - SideShare, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, Height));
        shape.SideWidth = 2 * Theme.ScreenWidth;
        Ui.AddImage(obj, Theme.Panel);
        Ui.Fill(Ui.TopStrip(obj, "Divider", Theme.Separator), Theme.Divider);
        var panel = obj.AddComponent<TimingPanel>();
        BuildSegmentLine(shape, panel);
        var runTime = Part(shape, "RunTime", Strip(130, 230), Strip(10, 230, fromX: LandscapeSplit));
        panel.RunTimeText = Figure(Ui.Stretched(runTime, "RunTimeText"), RunTimeSize);
        panel.RunTimeText.MinFontSize = RunTimeLeast;
        panel.SegTimeText = Figure(Part(shape, "SegTimeText", Strip(360, 116, left: 2 * Theme.Margin + SumWidth), Strip(240, 100, left: 2 * Theme.Margin + DeltaWidth, fromX: LandscapeSplit)), SegTimeSize);
        var sum = Part(shape, "Sum", Box(368, 108, Theme.Margin, SumWidth), Box(SegmentLine + 16, 108, Theme.Margin, RecordWidth));
        BuildSum(sum, panel);
        BuildPanels(shape, sum, panel);
        BuildPaused(Part(shape, "PausedImage", Box(190, 110, Theme.Margin, PausedWidth), Box(235, 110, Theme.Margin, PausedWidth, LandscapeSplit)), panel);
        (panel.Shape, panel.PausedRoom, panel.PanelsRoom) = (shape, PausedWidth + Theme.Margin, SumWidth + Theme.Margin);
        shape.Reshaped += panel.ReplacePanels;
        shape.Reshaped += panel.FitRunTimeBesidePaused;
        // The hints reach the panel's right edge: their fitted column keeps the margin there itself.
        BuildHints(Part(shape, "Hints", Strip(Height - HintHeight, HintHeight - 16, right: 0), Strip(LandscapeHeight - HintHeight, HintHeight - 16, right: 0)), panel);
        BuildCongrats(shape, panel);
        panel.MenuButtonTemplate = new Template<MenuButton>("MenuButton", MenuButtonLayout);
        return panel;
    }

    private static RectPlace Bottom(float height) => new(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, height));

    /// <summary>A part <paramref name="top"/> units below the panel's upper edge, across the fraction fromX to toX of its width.</summary>
    private static RectPlace Strip(float top, float height, float left = Theme.Margin, float right = Theme.Margin, float fromX = 0, float toX = 1) =>
        new(new Vector2(fromX, 1), new Vector2(toX, 1), new Vector2(left, -top - height), new Vector2(-right, -top));

    /// <summary>A part of a fixed width, <paramref name="left"/> units right of the point fromX of the panel's width.</summary>
    private static RectPlace Box(float top, float height, float left, float width, float fromX = 0) =>
        new(new Vector2(fromX, 1), new Vector2(fromX, 1), new Vector2(left, -top - height), new Vector2(left + width, -top));

    private static SceneObject Part(PanelShape shape, string name, RectPlace portrait, RectPlace landscape, SceneObject? parent = null)
    {
        var obj = Ui.Child(parent ?? shape.Owner, name);
        portrait.ApplyTo(obj.Transform);
        shape.Parts.Add((obj.Transform, portrait, landscape));
        return obj;
    }

    private static Text Figure(SceneObject obj, float size) =>
        Ui.AsTime(Ui.AddText(obj, size, Theme.PrimaryText, TextAlignment.MiddleRight, FontStyle.Bold), Ui.FigureShrink);

    /// <summary>
    /// The current segment: icon and name on the top line, its personal-best and best times at the
    /// line's right end, or in landscape on the line below, after the sum (each as wide as one of them).
    /// </summary>
    private static void BuildSegmentLine(PanelShape shape, TimingPanel panel)
    {
        var line = Part(shape, "SegmentLine", Strip(0, SegmentLine, 0, 0), Strip(0, SegmentLine, 0, 0, toX: LandscapeSplit));
        panel.IconImage = RowLayout.Icon(line);
        const float nameLeft = Theme.Margin + Theme.IconSize + Theme.Margin;
        var name = Part(shape, "SegNameText", Strip(0, SegmentLine, nameLeft, Theme.Margin + 2 * RecordWidth + Theme.Margin),
            Strip(0, SegmentLine, nameLeft, Theme.Margin, toX: LandscapeSplit));
        panel.SegNameText = Ui.AddText(Ui.Clipped(name), Theme.BodySize + 4, Theme.PrimaryText);
        panel.SegNameText.Ellipsis = true;
        // The timer shows the current name whole where a row cannot: on two smaller lines when one cannot hold it.
        ListFrameLayout.Fit(panel.SegNameText, Theme.SmallSize - 4);
        (panel.RecordWidth, panel.RecordsRight) = (RecordWidth, Theme.Margin);
        shape.Reshaped += panel.FitNameBesideRecords;
        panel.PBTimeText = Record(shape, "PB", "TIMER_LABEL_PB", Theme.Margin + RecordWidth, Theme.Margin + RecordWidth, Theme.PrimaryText);
        panel.BestTimeText = Record(shape, "Best", "TIMER_LABEL_BEST", Theme.Margin, Theme.Margin + 2 * RecordWidth, Theme.Gold);
    }

    /// <summary>
    /// A small caption over a time: in portrait <paramref name="right"/> units from the panel's right
    /// edge on the top line, in landscape <paramref name="landscapeLeft"/> units from its left edge on the line below.
    /// </summary>
    private static Text Record(PanelShape shape, string name, string captionKey, float right, float landscapeLeft, Color valueColor)
    {
        var portrait = new RectPlace(Vector2.One, Vector2.One, new Vector2(-right - RecordWidth + RecordGap, -SegmentLine), new Vector2(-right, 0));
        var column = Part(shape, name, portrait, Box(SegmentLine, SegmentLine, landscapeLeft + RecordGap, RecordWidth - RecordGap));
        var caption = Ui.Stretched(column, "Caption", 0, 76, 0, 20);
        Ui.Localised(Ui.AddText(caption, Theme.SmallSize - 8, Theme.SecondaryText, TextAlignment.MiddleRight), captionKey);
        var value = Ui.Stretched(column, name + "TimeText", 0, 16, 0, 64);
        return Ui.AsTime(Ui.AddText(value, Theme.BodySize, valueColor, TextAlignment.MiddleRight));
    }

    private static void BuildSum(SceneObject sum, TimingPanel panel)
    {
        panel.SumLabelText = Ui.AddText(Ui.Stretched(sum, "SumLabelText", 0, 56, 0, 0), Theme.SmallSize - 8, Theme.SecondaryText);
        panel.SumTimeText = Ui.AsTime(Ui.AddText(Ui.Stretched(sum, "SumTimeText", 0, 0, 0, 52), Theme.BodySize, Theme.PrimaryText));
    }

    /// <summary>Room for every figure a runner may choose, one line each.</summary>
    public const float PanelLine = 44;

    /// <summary>
    /// The figures a runner chose in place of the sum: a line each, caption left and figure right. In
    /// portrait the column stands on the sum's foot and grows upwards beside the run time; in
    /// landscape it hangs from the sum's top into the room under it.
    /// </summary>
    private static void BuildPanels(PanelShape shape, SceneObject sum, TimingPanel panel)
    {
        RunPanels[] kinds = [RunPanels.PreviousSegment, RunPanels.SumOfBest, RunPanels.BestPossible, RunPanels.Attempts];
        var height = kinds.Length * PanelLine;
        var column = Part(shape, "Panels", new RectPlace(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, height)),
            new RectPlace(new Vector2(0, 1), Vector2.One, new Vector2(0, -height), Vector2.Zero), sum);
        foreach (var kind in kinds)
        {
            var line = Ui.Child(column, kind.ToString());
            var caption = Ui.AddText(Ui.Stretched(line, "Caption", 0, 0, 150, 0), Theme.SmallSize - 10, Theme.SecondaryText);
            caption.Ellipsis = true;
            var value = Ui.AsTime(Ui.AddText(Ui.Stretched(line, "Value", 120, 0, 0, 0), Theme.SmallSize - 4, Theme.PrimaryText, TextAlignment.MiddleRight));
            panel.PanelLines.Add(new TimingPanel.PanelLine(kind, line, caption, value));
        }
        column.SetActive(false);
        panel.PanelsColumn = column;
    }

    /// <summary>The paused marker stands at the left of the run time, which the pause has frozen.</summary>
    private static void BuildPaused(SceneObject paused, TimingPanel panel)
    {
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
    private static void BuildHints(SceneObject hints, TimingPanel panel)
    {
        panel.HintText = Ui.AddText(Ui.Stretched(hints, "HintText", 0, 0, Theme.Margin, 0), Theme.SmallSize, Theme.Accent, style: FontStyle.Bold);
        panel.HintText.Wrap = true;
        panel.MenuHintText = RowLayout.FittedRightLabel(hints, "MenuHintText", MenuHintWidth, Theme.SmallSize - 6, Theme.SecondaryText, panel.HintText);
        panel.MenuHintText.TabularDigits = false;
        panel.MenuHintText.Wrap = true;
    }

    /// <summary>
    /// The result of a finished run: the text in place of the current segment's line, the difference
    /// beside it, or in landscape under the run time, where the paused marker would be, so the text
    /// keeps the line's whole width.
    /// </summary>
    private static void BuildCongrats(PanelShape shape, TimingPanel panel)
    {
        var whole = new RectPlace(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var congrats = Part(shape, "CongratsPanel", whole, whole);
        var back = Strip(Theme.Separator, SegmentLine - Theme.Separator, 0, 0);
        Ui.Fill(Part(shape, "Back", back, back with { AnchorMax = new Vector2(LandscapeSplit, 1) }, congrats), Theme.Panel);
        var text = Part(shape, "CongratsText", Strip(Theme.Separator, SegmentLine - Theme.Separator, right: 2 * Theme.Margin + DeltaWidth),
            Strip(Theme.Separator, SegmentLine - Theme.Separator, toX: LandscapeSplit), congrats);
        panel.CongratsText = Ui.AddText(Ui.Clipped(text), Theme.BodySize + 4, Theme.Gold, style: FontStyle.Bold);
        panel.CongratsText.Ellipsis = true;
        var deltaBox = new RectPlace(Vector2.One, Vector2.One, new Vector2(-Theme.Margin - DeltaWidth, -SegmentLine), new Vector2(-Theme.Margin, -Theme.Separator));
        var delta = Part(shape, "PBDeltaTimeText", deltaBox,
            Box(240, 100, Theme.Margin, DeltaWidth, LandscapeSplit), congrats);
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
        button.BandColours = new(Theme.Accent, Theme.MenuBand, Theme.Background, Theme.PrimaryText);
        button.ResetColours = button.BandColours with { SelectedBack = Theme.Slow, DeselectedBack = Theme.ResetBand };
        button.TouchAreaColours = new(Theme.CurrentRow, Theme.Panel, Theme.Accent, Theme.PrimaryText);
        return button;
    }
}
