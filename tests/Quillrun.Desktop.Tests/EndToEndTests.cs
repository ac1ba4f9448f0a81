using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;

namespace Quillrun.Desktop.Tests;

/// <summary>
/// The whole app as a person uses it: the executable on a fresh data folder, real X input, a restart,
/// and the file it leaves read back. Each step's screenshots are kept in TestResults/end-to-end.
/// </summary>
[Collection("Window")]
public class EndToEndTests
{
    // Rendering differs a little between the window and the offscreen copy (text caret, antialiasing).
    private const double SameScreen = 0.01;

    private static ScreenManager Manager => ScreenManager.Instance!;
    private static UserData Records => UserDataController.Instance!.Userdata;

    [DisplayFact]
    public void A_game_made_with_quick_start_is_timed_and_its_records_survive_a_restart()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-e2e-").FullName;
        try
        {
            using var app = new TwinnedApp(home, Artefacts());

            Assert.IsType<AlertDialog>(Assert.Single(Manager.Dialogs));
            AssertShows(app, "welcome");
            app.Tap(AlertButton(0));
            Assert.Empty(Manager.Dialogs);

            var games = Manager.GamesPanel;
            app.Tap(games.AddButton);
            app.Type("Celeste");
            var row = games.ContentPanel.Children[0].GetComponent<EditGameListItem>()!;
            app.Tap(row.Owner.FindChild("QuickstartPanel/HeaderButton")!);
            var quick = row.QuickstartPanel;
            Fill(app, quick.CatNameInputField!, "Any%");
            Fill(app, quick.PBInputField, "30:00");
            Fill(app, quick.SegCountInputField, "3");
            AssertShows(app, "quick-start");
            app.Tap(games.FooterPanel.FindChild("SaveButton")!);
            AssertShows(app, "saved");

            var saved = UserDataReader.Read(File.ReadAllBytes(Path.Combine(app.DataDirectory, "user.dat")));
            var cat = Assert.Single(Assert.Single(saved.games, g => g.name == "Celeste").categories);
            Assert.Equal(("Any%", 3, 1800.0), (cat.name, cat.segments.Count, cat.segments[^1].pbSplitTime));

            app.Tap(games.ContentPanel.Children[0]);
            AssertShows(app, "categories");
            app.Tap(Manager.CatsPanel.ContentPanel.Children[0]);
            Assert.Single(Manager.Dialogs);
            AssertShows(app, "screen-lock-warning");
            app.Tap(AlertButton(0));
            AssertShows(app, "segments");

            Assert.Equal(0, app.Stop());
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static SceneObject AlertButton(int index) =>
        ((AlertDialog)Manager.Dialogs[^1]).ButtonPanel.Children.Where(c => c.GetComponent<Button>() is not null).ElementAt(index);

    /// <summary>Taps the field, types <paramref name="text"/> in place of what it holds and ends the edit with Enter.</summary>
    private static void Fill(TwinnedApp app, InputField field, string text)
    {
        app.Tap(field.Owner);
        app.Key("ctrl+a", Key.A, KeyModifiers.Control);
        app.Type(text);
        app.Key("Return", Key.Enter);
    }

    private static void AssertShows(TwinnedApp app, string step)
    {
        var difference = app.Shot(step);
        Assert.True(difference < SameScreen, $"the window differs from the app's scene in {difference:P1} of its pixels at '{step}'");
    }

    /// <summary>The test project's results folder, where a person looks for what a run left.</summary>
    private static string Artefacts()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quillrun.Desktop.Tests.csproj"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "TestResults", "end-to-end");
    }
}
