using Quillrun.Engine;
using static Quillrun.Tests.Support.AppFixture;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>Runs of many hours: every time on the timing and category screens stays whole in its box and clear of its neighbours.</summary>
public sealed class LongTimeFitTests
{
    /// <summary>A marathon: 9:21:42.22, then 1:02:03.45, then a last segment that ends at 99:59:59.999.</summary>
    private static readonly (double, double, double)[] Marathon =
    [
        (33702.22, 33702.22, 33000.5), (3723.45, 37425.67, 3600.99), (322574.329, 359999.999, 300000),
    ];

    /// <summary>Glyphs may reach this far past their box (antialiasing).</summary>
    private const float Slack = 1;

    public static TheoryData<int, int, int, int> Cases()
    {
        var cases = new TheoryData<int, int, int, int>();
        foreach (var (width, height) in new[] { (540, 960), (1280, 720), (360, 560) })
            for (var precision = 0; precision <= 3; precision++)
                for (var format = 0; format <= 1; format++)
                    cases.Add(width, height, precision, format);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_marathon_run_fits_every_box(int width, int height, int precision, int format)
    {
        using var t = new TimingFixture(Marathon, startOffset: -5025.678, runCount: 3, width: width, height: height, more: data =>
        {
            data.timerPrecision = precision;
            data.timerFormat = format;
        });
        var faults = new List<string>();
        Check(t, "ready", faults, Segs.Owner);

        t.Press();
        Check(t, "counting down", faults, TimerPanel.Owner);

        Jump(t, 5025.678 + 33641.22);
        t.Press();
        Jump(t, 3784.45);
        Check(t, "10:23:45 with a 1:03:04 segment", faults, Segs.Owner);
        t.Choose(ButtonAction.Pause);
        Check(t, "paused", faults, Segs.Owner);
        t.Press();

        t.Press();
        Jump(t, 363_000);
        t.Press();
        Check(t, "complete past 100 hours", faults, Segs.Owner);

        t.Press();
        t.Host.PressBack();
        Check(t, "categories", faults, Manager.CatsPanel.Owner);
        Assert.Empty(faults);
    }

    /// <summary>The clock moved on in one step, as a frame would see hours later.</summary>
    private static void Jump(TimingFixture t, double seconds)
    {
        t.Host.Clock.NowNanoseconds += (long)(seconds * 1e9);
        t.Host.Step();
    }

    /// <summary>Draws the screen and notes each text whose ink leaves its box or runs into another text's.</summary>
    private static void Check(TimingFixture t, string moment, List<string> faults, SceneObject root)
    {
        t.Host.Player.PrepareRender(whole: true);
        var inks = new List<(Text Text, Rect Ink)>();
        var graphics = root.GetComponentsInChildren<Graphic>();
        foreach (var (text, index) in graphics.Select((g, i) => (g as Text, i)))
        {
            if (text is null || text.Value.Length == 0 || (text.Color * text.Tint).A == 0) continue;
            var ink = text.LayoutCache.InkBounds;
            var box = text.RectTransform.WorldRect;
            var shown = Rect.FromMinMax(new(box.XMin + ink.Left, box.YMax - ink.Bottom), new(box.XMin + ink.Right, box.YMax - ink.Top));
            if (Covered(shown, graphics.Skip(index + 1))) continue;
            if (ink.Left < -Slack || ink.Right > box.Width + Slack)
                faults.Add($"{moment}: {text.Owner.Name} \"{text.Value}\" inks {ink.Left:0} to {ink.Right:0} in a box {box.Width:0} wide");
            inks.Add((text, shown));
        }
        for (var i = 0; i < inks.Count; i++)
            for (var j = i + 1; j < inks.Count; j++)
                if (Overlap(inks[i].Ink, inks[j].Ink))
                    faults.Add($"{moment}: \"{inks[i].Text.Value}\" runs into \"{inks[j].Text.Value}\"");
    }

    /// <summary>Under a panel drawn after it, as the segment's line is under the congratulation.</summary>
    private static bool Covered(Rect ink, IEnumerable<Graphic> later) =>
        later.OfType<Image>().Any(image => (image.Color * image.Tint).A == 1 && Contains(image.RectTransform.WorldRect, ink));

    private static bool Contains(Rect outer, Rect inner) =>
        outer.XMin <= inner.XMin && outer.YMin <= inner.YMin && outer.XMax >= inner.XMax && outer.YMax >= inner.YMax;

    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax - Slack && b.XMin < a.XMax - Slack && a.YMin < b.YMax - Slack && b.YMin < a.YMax - Slack;
}
