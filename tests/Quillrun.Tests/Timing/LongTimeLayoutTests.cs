using Quillrun.Engine;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>Ten-hour times at hundredths in the narrowest windows: every figure stays inside its place and clear of its neighbours.</summary>
[Collection("App")]
public class LongTimeLayoutTests
{
    /// <summary>Where a text's ink starts and ends across the window, in layout units (right-aligned figures grow leftwards).</summary>
    private static (float left, float right) Extent(Text text)
    {
        var c = text.RectTransform.GetWorldCorners();
        var width = TextLayout.GetPreferredWidth(text);
        return text.Alignment == TextAlignment.MiddleRight ? (c[2].X - width, c[2].X) : (c[0].X, c[0].X + width);
    }

    private static void AssertApart(Text left, Text right)
    {
        var (a, b) = (Extent(left), Extent(right));
        Assert.True(a.right <= b.left, $"'{left.Value}' reaches {a.right:0}, '{right.Value}' starts at {b.left:0}");
    }

    private static void AssertInside(Text text)
    {
        var c = text.RectTransform.GetWorldCorners();
        var (left, right) = Extent(text);
        Assert.True(left >= c[0].X - 0.5f && right <= c[2].X + 0.5f, $"'{text.Value}' runs out of its place");
    }

    [Theory]
    [InlineData(540, 960, "German")]
    [InlineData(360, 560, "English")]
    [InlineData(1280, 720, "German")]
    public void A_paused_ten_hour_run_keeps_its_figures_apart(int width, int height, string language)
    {
        using var timing = new TimingFixture([(40000, 40000, 39000), (0, 0, 0)], width: width, height: height, language: language,
            more: d => d.timerPrecision = 2);
        timing.Press();
        // The clock jumps: ten hours of frames would only slow the test.
        timing.Host.Clock.NowNanoseconds += 39725_450_000_000;
        timing.Choose(ButtonAction.Pause);
        timing.Host.Step();
        var panel = TimerPanel;
        var paused = panel.PausedImage.GetComponentsInChildren<Text>()[0];

        Assert.StartsWith("11:02:05.", panel.RunTimeText.Value);
        foreach (var figure in new[] { panel.RunTimeText, panel.SegTimeText, panel.PBTimeText, panel.BestTimeText }) AssertInside(figure);
        AssertApart(paused, panel.RunTimeText);
        AssertApart(panel.PBTimeText, panel.BestTimeText);
        AssertApart(panel.SumTimeText, panel.SegTimeText);
    }
}
