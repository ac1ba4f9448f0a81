using Quillrun.Engine;
using Quillrun.Tests.Screens;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Leaderboard;

/// <summary>Drives the look-ups as a person would: the editing rows' buttons, the pickers' rows and dropdowns.</summary>
public static class LookupHarness
{
    /// <summary>Runs frames until <paramref name="done"/> holds; the network answers in real time.</summary>
    public static void StepUntil(this HeadlessHost host, Func<bool> done, string what, int timeoutMs = 10000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!done())
        {
            if (Environment.TickCount64 > deadline) throw new TimeoutException("never happened: " + what);
            Thread.Sleep(5);
            host.Step();
        }
    }

    /// <summary>Frames until the overlay is gone: the answer is in and handled.</summary>
    public static void AwaitAnswer(this HeadlessHost host)
    {
        host.StepUntil(() => !Manager.ActivityFilter.ActiveSelf, "the answer");
        host.Step();
    }

    /// <summary>Starts the app on <paramref name="dir"/> with the games screen in editing mode.</summary>
    public static HeadlessHost EditGames(string dir, FakeLeaderboard leaderboard, int width = 1080, int height = 1920, TimeSpan? timeout = null)
    {
        var host = Start(dir, width: width, height: height, http: leaderboard.Address, httpTimeout: timeout);
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.EditButton);
        return host;
    }

    /// <summary>Starts the app on <paramref name="dir"/> with the first game's categories in editing mode.</summary>
    public static HeadlessHost EditCats(string dir, FakeLeaderboard leaderboard, int width = 1080, int height = 1920, TimeSpan? timeout = null)
    {
        var host = Start(dir, width: width, height: height, http: leaderboard.Address, httpTimeout: timeout);
        host.DismissAlerts();
        host.Tap(Rows(Manager.GamesPanel)[0]);
        host.DismissAlerts();
        host.Tap(Manager.CatsPanel.EditButton);
        return host;
    }

    public static EditGameListItem GameRow(int index = 0) => Rows(Manager.GamesPanel)[index].GetComponent<EditGameListItem>()!;

    public static EditCatListItem CatRow(int index = 0) => Rows(Manager.CatsPanel)[index].GetComponent<EditCatListItem>()!;

    /// <summary>The game row's look-up button beside its name.</summary>
    public static void LookUpGame(this HeadlessHost host, int row = 0) =>
        host.Press(Manager.GamesPanel, Descendant(Rows(Manager.GamesPanel)[row], "GameNameLookupButton"));

    /// <summary>The look-up button of the game row's quick-start category name, its panel opened first.</summary>
    public static void LookUpFirstCategory(this HeadlessHost host, int row = 0)
    {
        var games = Manager.GamesPanel;
        host.Open(games, Rows(games)[row], "QuickstartPanel");
        host.Press(games, Descendant(Rows(games)[row], "CatLookupButton"));
    }

    /// <summary>The category row's look-up button beside its name.</summary>
    public static void LookUpCategory(this HeadlessHost host, int row = 0) =>
        host.Press(Manager.CatsPanel, Descendant(Rows(Manager.CatsPanel)[row], "CatNameLookupButton"));

    private static SceneObject? Find(SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Find(c, name)).FirstOrDefault(found => found is not null);

    private static SceneObject Descendant(SceneObject root, string name) =>
        Find(root, name) ?? throw new InvalidOperationException($"'{root}' has no '{name}'");

    public static GamePicker? OpenGamePicker => Manager.Dialogs.OfType<GamePicker>().LastOrDefault();

    public static CatPicker? OpenCatPicker => Manager.Dialogs.OfType<CatPicker>().LastOrDefault();

    public static List<GamePickerListItem> GameRows(GamePicker picker) =>
        picker.ContentPanel.Children.Select(c => c.GetComponent<GamePickerListItem>()!).ToList();

    /// <summary>Opens the row's dropdown and taps the option shown as <paramref name="option"/>.</summary>
    public static void Choose(this HeadlessHost host, CatPickerListItem row, string option)
    {
        var index = row.CatDropdown.Options.IndexOf(option);
        Assert.True(index >= 0, $"row '{row.TitleText.Value}' has no option '{option}': {string.Join(", ", row.CatDropdown.Options)}");
        host.Tap(row.CatDropdown.Owner);
        host.Tap(host.Player.Root.FindChild($"Dropdown List/Panel/Viewport/Content/Item {index}")!);
    }

    public static CatPickerListItem Row(this CatPicker picker, string title) =>
        picker.Rows.Single(r => r.TitleText.Value == title);

    /// <summary>Each row as "title: chosen option".</summary>
    public static List<string> Shown(this CatPicker picker) =>
        picker.Rows.Select(r => r.TitleText.Value + ": " + r.CatDropdown.Options[r.CatDropdown.Value]).ToList();

    /// <summary>The body of the alert on top, wherever it is shown.</summary>
    public static string AlertBody
    {
        get
        {
            var alert = Manager.Dialogs.OfType<AlertDialog>().Last();
            return (alert.ScrollView.ActiveSelf ? alert.ScrollingBodyText : alert.StaticBodyText).Value;
        }
    }
}
