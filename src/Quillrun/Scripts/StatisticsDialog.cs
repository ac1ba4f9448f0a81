using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// A category's statistics over the whole window: attempts started and finished, each segment's best,
/// mean, median, standard deviation, possible time save and resets, and three charts (finished runs over
/// the dates, the personal best's progression, the times of one segment over the attempts with its new
/// bests marked). A tap on a segment's row charts that segment. The charts are drawn to the width they
/// are shown at, again when that changes.
/// </summary>
public sealed class StatisticsDialog : Dialog
{
    public const int ChartHeight = 420;

    public Image RunsChart = null!;
    public Image ProgressionChart = null!;
    public Image SegmentChart = null!;
    public Text SegmentChartTitle = null!;

    private UserDataCategory _category = null!;
    private CategoryHistory _history = null!;
    private CategoryStatistics _stats = null!;
    private int _segment;
    private int _drawnWidth;

    private ScreenManager Manager => this.Services().Screens;

    public CategoryStatistics Statistics => _stats;
    public int ChartedSegment => _segment;

    public void Show(UserDataCategory category, CategoryHistory history, CategoryStatistics stats)
    {
        (_category, _history, _stats) = (category, history, stats);
        // The segment with the most time to gain is the one worth a look first.
        _segment = stats.Segments.Length == 0 ? 0 : Array.IndexOf(stats.Segments, stats.Segments.MaxBy(s => s.PossibleTimeSave));
        Manager.RegisterAlertDialog(this);
    }

    /// <summary>Charts segment <paramref name="index"/>.</summary>
    public void ChartSegment(int index)
    {
        if (index < 0 || index >= _stats.Segments.Length) return;
        _segment = index;
        _drawnWidth = 0;
    }

    protected override void Update()
    {
        var width = (int)RunsChart.RectTransform.Rect.Width;
        if (width <= 0 || width == _drawnWidth) return;
        _drawnWidth = width;
        DrawCharts(width);
    }

    private void DrawCharts(int width)
    {
        var finished = _history.Attempts.Where(a => a.IsFinished).OrderBy(a => a.EndUtc ?? a.StartUtc).ToList();
        var runs = finished.Select(a => new StatisticsChart.Point(Day(a), a.RunTime, false)).ToList();
        var progression = new List<StatisticsChart.Point>();
        foreach (var a in finished)
            if (progression.Count == 0 || a.RunTime < progression[^1].Y) progression.Add(new StatisticsChart.Point(Day(a), a.RunTime, true));
        Set(RunsChart, StatisticsChart.Draw(runs, width, ChartHeight, DateLabel, TimeLabel, Theme.Accent, Theme.Gold));
        Set(ProgressionChart, StatisticsChart.Draw(progression, width, ChartHeight, DateLabel, TimeLabel, Theme.Gold, Theme.Gold, stepped: true));
        Set(SegmentChart, StatisticsChart.Draw(SegmentPoints(), width, ChartHeight, AttemptLabel, TimeLabel, Theme.Accent, Theme.Gold));
        var seg = _category.segments.Count > _segment ? _category.segments[_segment] : null;
        var name = seg is null ? "" : string.IsNullOrWhiteSpace(seg.name) ? (_segment + 1).ToString(CultureInfo.InvariantCulture) : seg.name;
        SegmentChartTitle.Value = this.Services().Texts.GetString("STATS_CHART_SEGMENT").Replace("VALUE", name);
    }

    /// <summary>The segment's own times by attempt number; a time that beat every earlier one is marked.</summary>
    private List<StatisticsChart.Point> SegmentPoints()
    {
        var points = new List<StatisticsChart.Point>();
        var best = double.MaxValue;
        for (var k = 0; k < _history.Attempts.Count; k++)
        {
            var a = _history.Attempts[k];
            if (!a.HasOwnTime(_segment)) continue;
            var t = a.SegmentTimes[_segment];
            points.Add(new StatisticsChart.Point(k + 1, t, t < best));
            best = Math.Min(best, t);
        }
        return points;
    }

    private static double Day(Attempt a) => (a.EndUtc ?? a.StartUtc).Ticks / (double)TimeSpan.TicksPerDay;

    private static string DateLabel(double day) => new DateTime((long)(day * TimeSpan.TicksPerDay), DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static string AttemptLabel(double n) => "#" + Math.Round(n).ToString(CultureInfo.InvariantCulture);

    private string TimeLabel(double seconds) => Manager.TimeToString(seconds, false, true, -1, -1);

    private static void Set(Image image, Picture picture)
    {
        image.Sprite = new Sprite(picture, "chart");
        image.Color = Color.White;
    }

    public override void OnClickAndroidBackButton() => Close();

    public void OnClickClose() => Close();
}
