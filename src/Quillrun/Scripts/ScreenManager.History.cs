using System.Globalization;

namespace Quillrun;

/// <summary>
/// The history as the screens use it: the journal that writes the run into it, the comparison chosen,
/// the offer to take up a run the app lost when it ended, and the statistics screen.
/// </summary>
public partial class ScreenManager
{
    private const string ComparisonSetting = "comparison";

    private RunJournal? _journal;

    /// <summary>Writes every run into the history as it happens.</summary>
    public RunJournal Journal => _journal ??= new RunJournal(Run, () => Store.History);

    /// <summary>What the run list, the deltas, their colours and the timer's comparison figure measure against.</summary>
    public ComparisonKind Comparison => (Run.Records.Comparison as HistoryComparison)?.Kind ?? ComparisonKind.PersonalBest;

    /// <summary>Chooses the comparison, kept in the history's settings (user.dat stays the phone's).</summary>
    public void SetComparison(ComparisonKind kind)
    {
        UseComparison(kind);
        Store.History.SetSetting(ComparisonSetting, ((int)kind).ToString(CultureInfo.InvariantCulture));
        Log.Write($"comparison: {kind}");
    }

    /// <summary>The next comparison in the list, after the last the first.</summary>
    public void NextComparison() => SetComparison((ComparisonKind)(((int)Comparison + 1) % ComparisonTimes.All.Length));

    private void UseComparison(ComparisonKind kind)
    {
        Run.Records.Comparison = new HistoryComparison(kind, () => Store.History);
        SegsPanel.OnComparisonChanged();
    }

    /// <summary>After the load: the journal listens, the comparison chosen last is back, and a lost run is offered.</summary>
    private void StartHistory()
    {
        _ = Journal;
        var stored = Store.History.GetSetting(ComparisonSetting);
        var kind = int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && Enum.IsDefined((ComparisonKind)k)
            ? (ComparisonKind)k : ComparisonKind.PersonalBest;
        if (kind != ComparisonKind.PersonalBest) UseComparison(kind);
        OfferLostRun();
    }

    /// <summary>
    /// A run under way when the app last ended (killed, or the power gone): resume it, the clock going on as if
    /// the app had never stopped; save its best segments; or discard it. Either of the last two keeps it in the
    /// history as lost in a crash. Older lost runs, and one whose category is gone, are kept so at once.
    /// </summary>
    private void OfferLostRun()
    {
        var history = Store.History;
        var lost = history.Unfinished.OrderBy(a => a.StartUtc).ToList();
        if (lost.Count == 0) return;
        var now = Journal.UtcNow;
        foreach (var older in lost.SkipLast(1)) history.End(older, AttemptEnd.Crashed, now);
        var run = lost[^1];
        if (history.PlaceOf(run.Category!, Store.Userdata) is not var (game, cat))
        {
            Log.Write($"run lost in a crash kept in the history; its category is gone: {run.Category!.Game} {run.Category.Name}");
            history.End(run, AttemptEnd.Crashed, now);
            return;
        }
        var category = Store.Userdata.games[game].categories[cat];
        string[] buttons = [Texts.GetString("BUTTON_RESUME_RUN"), Texts.GetString("BUTTON_SAVE_BESTS"), Texts.GetString("TIMER_BUTTON_DISCARD")];
        var name = string.IsNullOrWhiteSpace(category.name) ? Store.Userdata.games[game].name : $"{Store.Userdata.games[game].name} – {category.name}";
        ShowAlert(Texts.GetString("ALERT_WARNING"), Texts.GetString("ALERT_RUN_INTERRUPTED").Replace("VALUE", name), buttons, answer =>
        {
            if (answer == 0) ResumeLostRun(run, game, cat);
            else
            {
                if (answer == 1) SaveBestsOf(run, category);
                history.End(run, AttemptEnd.Crashed, Journal.UtcNow);
            }
        });
    }

    private void ResumeLostRun(Attempt run, int game, int cat)
    {
        curGameIndex = game;
        curCatIndex = cat;
        Store.Userdata.lastGameIndex = game;
        Store.SetLastCatIndex(cat);
        GoToScreen(Screens.Segments);
        Journal.Adopt(run);
        var runTime = run.RunTimeAt(Journal.UtcNow);
        Log.Write($"resumed a run lost in a crash at {runTime.ToString("0.000", CultureInfo.InvariantCulture)} s, {run.SegmentTimes.Count} segments done");
        SegsPanel.TimingPanel.ResumeRun(run.SegmentTimes, run.SplitTimes, runTime, run.PausedUtc is not null);
    }

    private void SaveBestsOf(Attempt run, UserDataCategory category)
    {
        for (var i = 0; i < Math.Min(run.SegmentTimes.Count, category.segments.Count); i++)
        {
            var seg = category.segments[i];
            if (run.HasOwnTime(i) && RunRecords.IsNewBest(run.SegmentTimes[i], seg.goldSegTime)) seg.goldSegTime = run.SegmentTimes[i];
        }
        Store.Save();
    }

    /// <summary>Opens the statistics screen of <paramref name="category"/> over everything.</summary>
    public StatisticsDialog ShowStatistics(UserDataCategory category)
    {
        var history = Store.History.For(category);
        var stats = CategoryStatistics.Of(category, history);
        var game = Store.Userdata.games.FirstOrDefault(g => g.categories.Contains(category));
        var title = Texts.GetString("STATS_TITLE") + ": " + string.Join(" – ", new[] { game?.name, category.name }.Where(n => !string.IsNullOrWhiteSpace(n)));
        Log.Write($"statistics of {game?.name} {category.name}: {stats.Started} attempts, {stats.Finished} finished");
        return StatisticsLayout.Build(Owner.Scene!.Root, title, category, history, stats, Texts, t => TimeToString(t, false, false, -1, -1));
    }
}
