/*
 * Renders the app without a window and stores pictures of its screens, lists, panels and alerts.
 * Each test runs once per size in Sizes: it seeds user data into a temporary folder, calls Start,
 * drives the app by taps or direct calls, and passes the host to Shot with a file name carrying
 * the size. Seeding has to come before Start, because the app reads its data while starting.
 * Manager and Store then stand for the app that was started, so a second app in one test follows
 * only after the first is disposed. The few assertions check that the intended state was reached
 * before its picture is taken.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>Renders the main screens at the two window shapes the app must look finished in.</summary>
public sealed class ScreenshotTests : ScreenshotTestBase
{
    /// <summary>
    /// Order matters to the tests using this data: the first game has three categories and is the
    /// one opened by Rows(...)[0], and the blank UserDataGame comes last so that Rows(...)[^1]
    /// finds a game with nothing filled in.
    /// </summary>
    private static void SeedGames(string dir) => Seed(dir, data =>
    {
        data.hasSeenScreenlockWarning = true;
        data.games.AddRange([
            Game("Celeste", 3, "Any%", "100%", "All Red Berries, All Cassettes and All Golden Strawberries"),
            Game("Super Metroid", 2, "Any%", "100%"),
            Game("Hollow Knight", 1, "Any%"),
            Game("The Legend of Zelda: Ocarina of Time Master Quest (Gamecube)", 1, "Any%"),
            new UserDataGame(),
        ]);
        // Celeste was made with three segments per category, so [^1] is the third, and a time
        // there marks the end of the run. The second category has a run count but no time set
        // here, and the third is left as Game made it, which puts three different states on the
        // categories screen.
        var cats = data.games[0].categories;
        cats[0].runCount = 12;
        cats[0].segments[^1].pbSplitTime = 1745.3;
        cats[1].runCount = 1;
    });

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Games_screen_empty_and_with_games(int width, int height)
    {
        // The block disposes the empty app before the seeded one starts. Without a folder argument
        // this is a first start, which raises the welcome alert, so it is dismissed before the
        // picture.
        using (var empty = Start(width: width, height: height))
        {
            empty.DismissAlerts();
            Shot(empty, $"games-empty-{width}x{height}.png");
        }
        using var dir = new TempDirectory();
        SeedGames(dir.Path);
        using var host = Start(dir.Path, width: width, height: height);
        Shot(host, $"games-{width}x{height}.png");
        host.Tap(Manager.GamesPanel.EditButton);
        Shot(host, $"games-editing-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Games_screen_with_right_to_left_and_emoji_names(int width, int height)
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data =>
        {
            data.hasSeenScreenlockWarning = true;
            // The first name mixes Hebrew, Arabic and digits, and the digits keep their
            // left-to-right order inside right-to-left text. The second has a joined sequence, a
            // skin-tone modifier and a variation selector: several code points that should each
            // draw as one symbol.
            data.games.AddRange([Game("שלום עולם مرحبا 123", 1, "Any%"), Game("🏃‍♂️ Speedrun 👍🏽 ❤️", 1, "Any%"), Game("Celeste 🍓", 1, "Any%")]);
        });
        using var host = Start(dir.Path, width: width, height: height);
        Shot(host, $"games-rtl-emoji-{width}x{height}.png");
        host.Tap(Manager.GamesPanel.EditButton);
        Shot(host, $"games-rtl-emoji-editing-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Games_screen_with_the_status_bar_at_80_per_cent_width(int width, int height)
    {
        using var dir = new TempDirectory();
        SeedGames(dir.Path);
        using var host = Start(dir.Path, width: width, height: height);
        // Start has already shown the games panel, so Show is called again once both overrides are
        // set; the picture is then of a panel shown with them in force.
        Store.HeightOverride = 1;
        Store.WidthOverride = 2;
        Manager.GamesPanel.Show();
        Shot(host, $"games-statusbar-80-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Categories_screen(int width, int height)
    {
        using var dir = new TempDirectory();
        SeedGames(dir.Path);
        using var host = Start(dir.Path, width: width, height: height);
        // Row 0 is Celeste, so the picture has its three categories, one of them with a name long
        // enough to test the row's width.
        host.Tap(Rows(Manager.GamesPanel)[0]);
        Shot(host, $"categories-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Games_screen_editing_with_open_panels(int width, int height)
    {
        using var dir = new TempDirectory();
        SeedGames(dir.Path);
        using var host = Start(dir.Path, width: width, height: height);
        host.Tap(Manager.GamesPanel.EditButton);
        // Rows are fetched after the tap on the edit button, so this is the row as it stands in
        // editing mode. The last one belongs to the blank game.
        var fresh = Rows(Manager.GamesPanel)[^1];
        OpenPanels(host, Manager.GamesPanel, fresh, "QuickstartPanel", "SplitsIOPanel");
        Shot(host, $"games-editing-panels-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Categories_screen_editing_with_open_panels(int width, int height)
    {
        using var dir = new TempDirectory();
        SeedGames(dir.Path);
        // This second Seed builds on what the first one stored: games[0] would not exist if it
        // began from empty data. The added category becomes the fourth and last, which is why
        // Rows(...)[^1] opens its panel below, and it carries a negative start offset.
        Seed(dir.Path, data =>
        {
            data.games[0].categories.Add(new UserDataCategory { name = "Any% No Major Glitches", startOffset = -3 });
        });
        using var host = Start(dir.Path, width: width, height: height);
        host.Tap(Rows(Manager.GamesPanel)[0]);
        host.Tap(Manager.CatsPanel.EditButton);
        OpenPanels(host, Manager.CatsPanel, Rows(Manager.CatsPanel)[^1], "QuickstartPanel");
        Shot(host, $"categories-editing-panels-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Welcome_alert_over_the_games_screen(int width, int height)
    {
        using var host = Start(width: width, height: height);
        // A start without a seeded folder raises one alert. Checking the count first keeps a
        // missing or doubled alert from passing unnoticed into the picture.
        Assert.Single(Manager.Dialogs);
        Shot(host, $"alert-welcome-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Update_alert_scrolls_the_changelist(int width, int height)
    {
        using var dir = new TempDirectory();
        // Nothing is changed in the data; the differing version alone is enough to raise the
        // update alert at the next start.
        Seed(dir.Path, _ => { }, version: "1.2.0");
        using var host = Start(dir.Path, width: width, height: height);
        // The cast fails if the one dialog is of another type, and the check makes sure the text
        // landed in the scrolling body and not in the static one.
        Assert.True(((AlertDialog)Assert.Single(Manager.Dialogs)).ScrollView.ActiveSelf);
        Shot(host, $"alert-update-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Question_alert_over_the_categories_screen(int width, int height)
    {
        using var dir = new TempDirectory();
        SeedGames(dir.Path);
        using var host = Start(dir.Path, width: width, height: height);
        host.Tap(Rows(Manager.GamesPanel)[0]);
        var t = AppFixture.Strings;
        // Raised directly, so nothing is deleted to get the picture. The labels are passed in the
        // order delete, cancel.
        Manager.ShowAlert(t.GetString("ALERT_WARNING"), t.GetString("ALERT_RESETDATA"), [t.GetString("BUTTON_DELETE"), t.GetString("BUTTON_CANCEL")]);
        Shot(host, $"alert-question-{width}x{height}.png");
        // Closes the question first, or it would still be open in the activity picture.
        host.PressBack();
        Manager.ShowActivityFilter();
        Shot(host, $"activity-{width}x{height}.png");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Settings_screen_in_english_and_japanese_with_the_language_list_open(int width, int height)
    {
        // Each language gets an app of its own, disposed at the end of its turn, also when the
        // turn ends early through continue.
        foreach (var (language, tag) in new[] { ("English", "en"), ("Japanese", "ja") })
        {
            using var host = Start(language: language, width: width, height: height, device: d => d.Version = QuillrunApp.Version);
            host.DismissAlerts();
            // Back on the games screen leads to the settings, as the assertion after it confirms.
            host.Tap(Manager.GamesPanel.BackButton);
            Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
            Shot(host, $"settings-{tag}-{width}x{height}.png");
            // Japanese ends here with the open format list; only English goes on to the bottom of
            // the page and the language list. That is why those two later file names carry no
            // language tag.
            if (tag != "en")
            {
                // The symbol-layout sample is the longest option: its list widens to show it whole.
                host.Tap(Manager.SettingsPanel.TimerFormatDropdown.Owner);
                Shot(host, $"settings-{tag}-format-list-{width}x{height}.png");
                continue;
            }
            var scroll = Manager.SettingsPanel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!;
            // Position 0 is the bottom of the scroll range and 1 the top. The page goes back to
            // the top before the language dropdown is tapped.
            scroll.VerticalNormalizedPosition = 0;
            Shot(host, $"settings-bottom-{width}x{height}.png");
            scroll.VerticalNormalizedPosition = 1;
            host.Tap(Manager.SettingsPanel.LanguageDropdown.Owner);
            Assert.True(Manager.SettingsPanel.LanguageDropdown.IsExpanded);
            Shot(host, $"settings-language-list-{width}x{height}.png");
        }
    }

    /// <summary>Taps the headers of a row's panels, each scrolled into view first, and leaves the pointer off the list.</summary>
    private static void OpenPanels(HeadlessHost host, PanelController panel, SceneObject row, params string[] panels)
    {
        foreach (var name in panels)
        {
            var header = row.FindChild(name + "/HeaderButton")!;
            panel.ScrollToShowAtBottom(header);
            // Runs a frame between the scroll and the tap, so that the tap aims at the header
            // where it now stands. Opening one panel can move the next header, which is why each
            // is scrolled to in turn.
            host.Step();
            host.Tap(header);
        }
        panel.ScrollToShowAtBottom(row);
        panel.ScrollToShowAtBottom(row.FindChild("MainLine")!); // a row taller than the list shows from its top
        host.PointerMove(panel.TitleText.Owner);
    }
}
