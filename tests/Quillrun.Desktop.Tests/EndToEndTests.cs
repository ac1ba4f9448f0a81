using System.Runtime.Serialization.Formatters.Binary;
using System.Text.Json.Nodes;
using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;
using Quillrun.Tests.Support;
using SkiaSharp;
using static Quillrun.Tests.Leaderboard.LeaderboardJson;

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

    [DisplayFact(["zenity"])]
    public void A_game_made_with_quick_start_is_timed_and_its_records_survive_a_restart()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-e2e-").FullName;
        try
        {
            using var app = new TwinnedApp(home, Artefacts("run"));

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

            // The run: Space starts, a click splits, a hold opens the menu for a skip, Space finishes, a click saves.
            var timer = Manager.SegsPanel.TimingPanel;
            app.Key("space", Key.Space);
            Assert.Equal(MenuState.Running, timer.CurMenuState);
            app.Wait(TimeSpan.FromSeconds(1));
            app.Tap(timer.Owner);
            app.Wait(TimeSpan.FromSeconds(0.5));
            app.HoldAndRelease(timer.Owner, 500, () => timer.Buttons.First(b => b.ButtonAction == ButtonAction.Skip).Owner,
                whileHeld: () => app.Shot("menu", parkPointer: false));
            Assert.Equal(2, timer.CurSegmentIndex);
            app.Wait(TimeSpan.FromSeconds(0.5));
            app.Key("space", Key.Space);
            Assert.Equal(MenuState.Complete, timer.CurMenuState);
            app.Shot("finished");
            app.Tap(timer.Owner);
            Assert.Equal(MenuState.Ready, timer.CurMenuState);
            app.Shot("run-saved");

            var run = Assert.Single(Assert.Single(ReadBack(app).games).categories);
            Assert.Equal(1, run.runCount);
            // Split by pointer after the 1 s wait, the middle segment skipped, finished by Space after a hold and two waits.
            Assert.InRange(run.segments[0].pbSplitTime, 1.0, 5.0);
            Assert.Equal(run.segments[0].pbSplitTime, run.segments[0].goldSegTime);
            Assert.Equal((0.0, 0.0), (run.segments[1].pbSplitTime, run.segments[1].goldSegTime));
            Assert.InRange(run.segments[2].pbSplitTime - run.segments[0].pbSplitTime, 1.5, 10.0);

            // A picture file becomes the first segment's icon: the picker's add button, the desktop's file dialog.
            var segs = Manager.SegsPanel;
            app.Tap(segs.EditButton);
            app.Tap(segs.ContentPanel.Children[0].GetComponent<EditSegListItem>()!.IconImage.Owner);
            var picker = Manager.IconPicker;
            Assert.True(picker.IsShowing);
            var png = WritePng(Path.Combine(home, "pictures", "boss.png"));
            app.Twin.Gallery.NextPick = png;
            app.Tap(picker.AddButton);
            app.PickInFileDialog(png);
            app.WaitUntil(() => UserDataController.Instance!.UserIcons.Count == 1 && !Manager.ActivityFilter.ActiveSelf, "the new icon");
            AssertShows(app, "icon-added");
            var icon = Records.icons[0].name;
            // A busy machine can leave the real window behind the copy after a rebuild: catch up before each next tap.
            app.Tap(picker.DoneEditButton);
            app.Shot("icon-viewing", sameBelow: SameScreen);
            app.Tap(IconButtonOf(app, picker, icon));
            Assert.False(picker.IsShowing);
            app.Shot("icon-chosen", sameBelow: SameScreen);
            app.Tap(segs.FooterPanel.FindChild("SaveButton")!);
            AssertShows(app, "icon-saved");

            // After a restart the app opens on the same category and shows what the file holds.
            var kept = ReadBack(app);
            Assert.Equal(kept.icons[0].name, kept.games[0].categories[0].segments[0].icon);
            app.Restart();
            Assert.Equal(Records.icons[0].name, UserDataController.Instance!.UserIcons[0].Name);
            Assert.Equal(Screens.Segments, Manager.CurScreen);
            Assert.Equal(SplitTexts(run), Manager.SegsPanel.ContentPanel.Children.Select(TimeText));
            AssertShows(app, "restarted");
            app.Tap(Manager.SegsPanel.EditButton);
            var golds = Manager.SegsPanel.ContentPanel.Children.Select(r => r.GetComponent<EditSegListItem>()!.GoldSegInputField.Value);
            Assert.Equal(run.segments.Select(s => s.goldSegTime > 0 ? Manager.TimeToString(s.goldSegTime, false, false, -1, -1) : ""), golds);
            AssertShows(app, "golds-kept");
            app.Tap(Manager.SegsPanel.FooterPanel.FindChild("CancelButton")!);
            app.Tap(Manager.SegsPanel.BackButton);
            Assert.Contains("1 run", Texts(Manager.CatsPanel.ContentPanel.Children[0]));
            AssertShows(app, "run-count-kept");

            Assert.Equal(0, app.Stop());
            AssertSameAsPhoneBuildReads(app);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [DisplayFact]
    public void A_game_and_its_category_are_looked_up_on_a_loopback_leaderboard_and_kept_with_their_ids()
    {
        var home = Directory.CreateTempSubdirectory("quillrun-e2e-").FullName;
        using var leaderboard = new LoopbackHttpServer(request => Answer(request, home));
        try
        {
            using var app = new TwinnedApp(home, Artefacts("look-up"), leaderboard.BaseAddress);
            app.Tap(AlertButton(0));
            var games = Manager.GamesPanel;
            app.Tap(games.AddButton);
            app.Type("bean");
            var row = games.ContentPanel.Children[0].GetComponent<EditGameListItem>()!;
            app.Tap(row.GameNameLookupButton.Owner);
            AwaitAnswer(app);
            var found = Assert.Single(Manager.Dialogs.OfType<GamePicker>());
            Assert.Equal(["Bean Quest", "Bean Quest II"], found.ContentPanel.Children.Select(c => c.GetComponent<GamePickerListItem>()!.TitleText.Value));
            AssertShows(app, "game-picker");
            app.Tap(found.ContentPanel.Children[0]);
            AwaitAnswer(app);
            Assert.Equal("Bean Quest", row.GameNameInputField.Value);

            app.Tap(row.Owner.FindChild("QuickstartPanel/HeaderButton")!);
            // The count first: a quick start remakes the category, and with it any ids a look-up gave it.
            Fill(app, row.QuickstartPanel.SegCountInputField, "2");
            app.Tap(Descendant(row.QuickstartPanel.Owner, "CatLookupButton"));
            AwaitAnswer(app);
            var picker = Assert.Single(Manager.Dialogs.OfType<CatPicker>());
            // The picker appears from posted work: its footer must be drawn as laid out without waiting for another change.
            // The pointer stays still, as a moving one would bring a frame.
            AssertShows(app, "category-picker-opened", picker.Owner.FindChild("DoneButton"), parkPointer: false);
            Choose(app, picker, "Category", "Any%");
            Choose(app, picker, "Platform", "PC");
            Assert.Equal("Any% (PC)", picker.TitleText.Value);
            AssertShows(app, "category-picker");
            app.Tap(picker.Owner.FindChild("DoneButton")!);
            Assert.Equal("Any% (PC)", row.QuickstartPanel.CatNameInputField!.Value);
            AssertShows(app, "composed-name");
            app.Tap(games.FooterPanel.FindChild("SaveButton")!);
            Assert.Equal(0, app.Stop());

            var game = Assert.Single(ReadBack(app).games);
            var cat = Assert.Single(game.categories);
            Assert.Equal(("Bean Quest", "g1", "Any% (PC)", "any"), (game.name, game.srdcGameID, cat.name, cat.srdcCatId));
            Assert.Equal(new Dictionary<string, string> { ["platform"] = "pc" }, cat.srdcSubCatIds);
            Assert.Contains(leaderboard.Requests, r => r.Target.StartsWith("/api/v1/games?name=bean"));
            AssertSameAsPhoneBuildReads(app);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>The leaderboard's answers, in its shapes: a search that finds two games, the first one's detail.</summary>
    private static LoopbackResponse Answer(LoopbackRequest request, string home)
    {
        var path = request.Target.Split('?')[0];
        static JsonObject Game(string id, string name) => new()
        {
            ["id"] = id,
            ["names"] = new JsonObject { ["international"] = name },
            ["abbreviation"] = id,
            ["assets"] = new JsonObject { ["cover-tiny"] = new JsonObject { ["uri"] = null }, ["cover-large"] = new JsonObject { ["uri"] = null } },
        };
        var body = path switch
        {
            "/api/v1/games" => new JsonArray(Game("g1", "Bean Quest"), Game("g2", "Bean Quest II")),
            "/api/v1/games/g1" => (JsonNode)Game("g1", "Bean Quest").Detailed(
                categories: [Category("any", "Any%", "per-game"), Category("hundred", "100%", "per-game")],
                variables: [Variable("platform", "Platform", "full-game", null, [("pc", "PC"), ("con", "Console")])]),
            _ => null,
        };
        return body is null
            ? LoopbackResponse.Text(404, "Not Found", """{"status":404}""")
            : LoopbackResponse.Text(200, "OK", Data(body));
    }

    /// <summary>Both apps cover the screen while a request is out; the answer comes over the network in real time.</summary>
    private static void AwaitAnswer(TwinnedApp app)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Manager.ActivityFilter.ActiveSelf && DateTime.UtcNow < until) app.Wait(TimeSpan.FromMilliseconds(50));
        app.Wait(TimeSpan.FromMilliseconds(500));
    }

    /// <summary>Opens the picker row's dropdown and taps the option shown as <paramref name="option"/>.</summary>
    private static void Choose(TwinnedApp app, CatPicker picker, string title, string option)
    {
        var dropdown = picker.Rows.Single(r => r.TitleText.Value == title).CatDropdown;
        var index = dropdown.Options.IndexOf(option);
        Assert.True(index >= 0, $"'{title}' offers no '{option}': {string.Join(", ", dropdown.Options)}");
        app.Tap(dropdown.Owner);
        app.Tap(app.Twin.Player.Root.FindChild($"Dropdown List/Panel/Viewport/Content/Item {index}")!);
    }

    private static SceneObject Descendant(SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(c => Descendant(c, name)).FirstOrDefault(f => f is not null)!;

    /// <summary>The picker's button of <paramref name="icon"/>, turning its pages until it shows.</summary>
    private static SceneObject IconButtonOf(TwinnedApp app, IconPicker picker, string icon)
    {
        for (var page = 0; page < picker.PageCount; page++)
        {
            var button = picker.ContentPanel.Children.FirstOrDefault(c => c.GetComponent<IconButton>()!.IconName == icon);
            if (button is not null) return button;
            app.Tap(picker.PageNextButton);
        }
        throw new InvalidOperationException($"no page of the picker shows {icon}");
    }

    /// <summary>A 120 by 80 picture, wider than high, so that squaring it shows.</summary>
    private static string WritePng(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var bitmap = new SKBitmap(120, 80);
        bitmap.Erase(new SKColor(0xD8, 0x5F, 0x1F));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    private static UserData ReadBack(TwinnedApp app) => UserDataReader.Read(File.ReadAllBytes(Path.Combine(app.DataDirectory, "user.dat")));

    /// <summary>The file the run left, read by the phone build's own serializer, holds what the app's reader reads.</summary>
    private static void AssertSameAsPhoneBuildReads(TwinnedApp app)
    {
        var bytes = File.ReadAllBytes(Path.Combine(app.DataDirectory, "user.dat"));
        var ours = UserDataReader.Read(bytes);
        var phone = (global::UserData)new BinaryFormatter().Deserialize(new MemoryStream(bytes));
        string Summary(IEnumerable<(string game, string cat, int runs, string icon, IEnumerable<(string, double, double, double)> segs)> rows) =>
            string.Join("\n", rows.Select(r => $"{r.game}/{r.cat}/{r.runs}/{r.icon}: {string.Join(" ", r.segs)}"));
        Assert.Equal(
            Summary(ours.games.SelectMany(g => g.categories.Select(c => (g.name, c.name, c.runCount, c.segments[0].icon,
                c.segments.Select(s => (s.icon, s.pbSplitTime, s.pbSegTime, s.goldSegTime)))))),
            Summary(phone.games.SelectMany(g => g.categories.Select(c => (g.name, c.name, c.runCount, c.segments[0].icon,
                c.segments.Select(s => (s.icon, s.pbSplitTime, s.pbSegTime, s.goldSegTime)))))));
        Assert.Equal(ours.icons.Select(i => (i.name, i.graphic)), phone.icons.Select(i => (i.name, i.graphic)));
        Assert.Equal((ours.version, ours.lastGameIndex, ours.lastCatIndex, ours.hasSeenScreenlockWarning),
            (phone.version, phone.lastGameIndex, phone.lastCatIndex, phone.hasSeenScreenlockWarning));
    }

    /// <summary>The time each viewing row shows: its personal-best split, as the app writes it.</summary>
    private static IEnumerable<string> SplitTexts(UserDataCategory cat) =>
        cat.segments.Select(s => s.pbSplitTime > 0 ? Manager.TimeToString(s.pbSplitTime, false, false, -1, -1) : "");

    private static string TimeText(SceneObject row) => row.FindChild(ChildNames.TimeInBestRunText)!.GetComponent<Text>()!.Value;

    private static List<string> Texts(SceneObject obj) => obj.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();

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

    private static void AssertShows(TwinnedApp app, string step, SceneObject? within = null, bool parkPointer = true)
    {
        var difference = app.Shot(step, parkPointer, SameScreen, within);
        Assert.True(difference < SameScreen, $"the window differs from the app's scene in {difference:P1} of its pixels at '{step}'");
    }

    /// <summary>The test project's results folder, where a person looks for what a run left.</summary>
    private static string Artefacts(string run)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Quillrun.Desktop.Tests.csproj"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "TestResults", "end-to-end", run);
    }
}
