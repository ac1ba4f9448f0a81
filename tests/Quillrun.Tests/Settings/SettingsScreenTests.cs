/*
 * Runs the whole app on a headless host over a user.dat in a temporary directory and works the
 * settings screen by taps, keys, the wheel and drags. Most tests seed the file or the assets if
 * they need to, call OpenSettings, act, and then check the controls, the log or the file read back
 * from disk. Whether something was saved is judged by counting log lines before and after. Panel
 * leads to the current app's screen through the static Manager, so it is of use only while a host
 * runs.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Settings;

/// <summary>The settings screen driven by taps, checked on what it shows and on what the file holds.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees the data or the assets of
    /// another.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly TempDirectory _assets = new();

    /// <summary>
    /// Runs after the test method, whose using has by then disposed the host, so the app is gone
    /// before its directories are.
    /// </summary>
    public void Dispose()
    {
        _dir.Dispose();
        _assets.Dispose();
    }

    private static SettingsPanel Panel => Manager.SettingsPanel;

    /// <summary>
    /// Decodes the file afresh on each call, so a test sees what was really written and not what
    /// the app holds in memory.
    /// </summary>
    private UserData ReadFile() => UserDataReader.Read(File.ReadAllBytes(_dir.File("user.dat")));

    /// <summary>
    /// The count includes saves made while the app started, so the tests compare it with an earlier
    /// count and not with zero.
    /// </summary>
    private static int Saves(HeadlessHost host) => host.LogLines.Count(l => l == "saved userdata");

    /// <summary>The app on the settings screen, the welcome alert closed.</summary>
    private HeadlessHost OpenSettings(string language = "English", string? assetsRoot = null, Action<FakeDevice>? device = null,
        int width = 1080, int height = 1920)
    {
        var host = Start(_dir.Path, language, width, height, device: device, assetsRoot: assetsRoot);
        host.DismissAlerts();
        host.Tap(Manager.GamesPanel.BackButton);
        Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
        return host;
    }

    /// <summary>Opens the dropdown's list, drags it until the option shows and taps the option.</summary>
    private static void Choose(HeadlessHost host, Dropdown dropdown, int option)
    {
        host.Tap(dropdown.Owner);
        // The list hangs under the player's root and not under the dropdown, and it is looked up
        // after the tap that opens it. Its items are numbered from 0 in the order of the options.
        var list = host.Player.Root.FindChild("Dropdown List/Panel")!;
        var item = list.FindChild($"Viewport/Content/Item {option}")!;
        host.DragIntoView( list.GetComponent<ScrollRect>()!, item);
        host.Tap(item);
        // A choice has to close the list, or it would lie over the screen for the next tap.
        Assert.False(dropdown.IsExpanded);
    }

    /// <summary>Drags the settings list until <paramref name="target"/> shows, then taps it.</summary>
    private static void TapRow(HeadlessHost host, string name)
    {
        var target = Panel.Owner.FindChild("ScrollView/Viewport/Content/" + name)!;
        host.DragIntoView( Panel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!, target);
        host.Tap(target);
    }

    /// <summary>A copy of the shipped assets with some files replaced.</summary>
    private string Assets(params (string File, string Text)[] replaced)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Assets");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_assets.Path, Path.GetRelativePath(shipped, file));
            // File.Copy does not create directories, so each file's own is made first. It also
            // refuses to overwrite, which means Assets can be called only once in a test.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // Written after the copy so that the replacements win. Their names are relative to the
        // assets' root, as in "Localisation/LangNames.json".
        foreach (var (file, text) in replaced) File.WriteAllText(Path.Combine(_assets.Path, file), text);
        return _assets.Path;
    }

    private static string Caption(Dropdown dropdown) => dropdown.CaptionText!.Value;

    /// <summary>
    /// An alert has two body texts, and the active state of the scroll view tells which one is in
    /// use.
    /// </summary>
    private static string Body(AlertDialog alert) => (alert.ScrollView.ActiveSelf ? alert.ScrollingBodyText : alert.StaticBodyText).Value;

    [Fact]
    public void Opening_with_default_settings_selects_them_and_opening_again_writes_nothing()
    {
        using var host = OpenSettings();
        // The bytes and the count are taken once the screen is open, so they cover the reading of
        // the controls and the second opening. Filling a dropdown must not count as a choice and
        // save.
        var bytes = File.ReadAllBytes(_dir.File("user.dat"));
        var saves = Saves(host);

        Assert.Equal(["Seconds", "Tenths", "Hundredths", "Milliseconds"], Panel.TimerPrecisionDropdown.Options);
        Assert.Equal(["1:23:45.678", "1h 23m 45s 678ms"], Panel.TimerFormatDropdown.Options);
        Assert.Equal(["Full", "90%", "80%", "70%"], Panel.WidthOverrideDropdown.Options);
        Assert.Equal(["Full", "With status bar", "90%", "80%", "70%"], Panel.HeightOverrideDropdown.Options);
        Assert.Equal(["After every run", "After a personal best", "Never"], Panel.SplitsIOPromptDropdown.Options);
        // The first entry is Automatic, which leaves ten languages.
        Assert.Equal(11, Panel.LanguageDropdown.Options.Count);
        Assert.Equal(("Automatic", "日本語"), (Panel.LanguageDropdown.Options[0], Panel.LanguageDropdown.Options[6]));

        Assert.Equal(["Tenths", "1:23:45.678", "Full", "Full", "Automatic", "After a personal best"],
            new[] { Panel.TimerPrecisionDropdown, Panel.TimerFormatDropdown, Panel.WidthOverrideDropdown,
                Panel.HeightOverrideDropdown, Panel.LanguageDropdown, Panel.SplitsIOPromptDropdown }.Select(Caption));
        Assert.True(Panel.DisableScreenlockToggle.IsOn);
        // The value is the entry's index: Automatic is selected and gives English, the device's
        // language here.
        Assert.Contains("curLanguageName: English value: 0", host.LogLines);

        host.Tap(Panel.Owner.FindChild("TitleBar/BackButton")!);
        host.Tap(Manager.GamesPanel.BackButton);
        Assert.Equal(saves, Saves(host));
        Assert.Equal(bytes, File.ReadAllBytes(_dir.File("user.dat")));
    }

    /// <summary>
    /// Each row names a dropdown field, an option and the stored number to compare with it. The
    /// options differ from the defaults, for example 3 against 1 for the precision, because the
    /// first choice has to be a real change.
    /// </summary>
    public static TheoryData<string, int, Func<UserData, int>> Choices => new()
    {
        { nameof(SettingsPanel.TimerPrecisionDropdown), 3, d => d.timerPrecision },
        { nameof(SettingsPanel.TimerFormatDropdown), 1, d => d.timerFormat },
        { nameof(SettingsPanel.WidthOverrideDropdown), 2, d => d.widthOverride },
        { nameof(SettingsPanel.HeightOverrideDropdown), 4, d => d.heightOverride },
        { nameof(SettingsPanel.SplitsIOPromptDropdown), 2, d => d.spioPrompt },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_choice_writes_its_setting_once_and_choosing_it_again_writes_nothing(string field, int option, Func<UserData, int> stored)
    {
        using var host = OpenSettings();
        // The field is found by its name, since theory data carries the name and no panel exists
        // yet when the data is built. GetField without flags finds public fields only.
        var dropdown = (Dropdown)typeof(SettingsPanel).GetField(field)!.GetValue(Panel)!;
        var saves = Saves(host);

        Choose(host, dropdown, option);
        Assert.Equal(saves + 1, Saves(host));
        Assert.Equal(option, stored(ReadFile()));

        // The same option again is no change, so the count must stay where the first choice left
        // it.
        Choose(host, dropdown, option);
        Assert.Equal(saves + 1, Saves(host));
    }

    [Fact]
    public void The_switch_writes_the_screen_sleep_setting_on_each_change()
    {
        using var host = OpenSettings();
        var saves = Saves(host);

        host.Tap(Panel.DisableScreenlockToggle.Owner);
        Assert.False(ReadFile().disableScreenlock);
        host.Tap(Panel.DisableScreenlockToggle.Owner);
        Assert.True(ReadFile().disableScreenlock);
        // Two taps give two saves and bring the setting back to on, where it started.
        Assert.Equal(saves + 2, Saves(host));
    }

    [Theory]
    [InlineData(nameof(SettingsPanel.WidthOverrideDropdown), 1, -0.1f, 0f)]
    [InlineData(nameof(SettingsPanel.HeightOverrideDropdown), 3, 0f, -0.2f)]
    public void A_width_or_height_choice_resizes_the_settings_screen_at_once(string field, int option, float widthShare, float heightShare)
    {
        using var host = OpenSettings();
        var dropdown = (Dropdown)typeof(SettingsPanel).GetField(field)!.GetValue(Panel)!;
        var root = host.Player.Root.Transform.Rect;

        Choose(host, dropdown, option);

        // A negative offset draws the right or top edge inwards by the share that is left out.
        // Width option 1 is 90%, so a root 1080 units wide gives -108, and height option 3 is 80%,
        // so 1920 units give -384.
        Assert.Equal(new System.Numerics.Vector2(widthShare * root.Width, heightShare * root.Height), Panel.Owner.Transform.OffsetMax);
    }

    [Fact]
    public void Choosing_a_language_switches_every_text_at_once_stores_it_and_stays_on_the_screen()
    {
        using var host = OpenSettings();
        var saves = Saves(host);

        // Entry 3 is French. The file gets the language's key, "French", while the control shows
        // its own name, "Français".
        Choose(host, Panel.LanguageDropdown, 3);

        Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
        Assert.Equal("French", ReadFile().language);
        Assert.Equal(saves + 1, Saves(host));
        Assert.Equal("Réglages", Panel.Owner.FindChild("TitleBar/TitleText")!.GetComponent<Text>()!.Value);
        Assert.Equal(("Dixièmes", "Français"), (Caption(Panel.TimerPrecisionDropdown), Caption(Panel.LanguageDropdown)));
        Assert.Contains("match!", host.LogLines);
        Assert.Equal("curLanguageName: Français value: 3", host.LogLines[^1]);

        // The games screen was not in front during the change, so its title shows that the new
        // language reaches other screens too.
        host.Tap(Panel.Owner.FindChild("TitleBar/BackButton")!);
        Assert.Equal("Jeux", Manager.GamesPanel.TitleText.Value);
    }

    /// <summary>
    /// Built again on each read, so the dropdowns belong to the app that is running now.
    /// </summary>
    private static Dropdown[] AllDropdowns => [Panel.TimerPrecisionDropdown, Panel.TimerFormatDropdown, Panel.SplitsIOPromptDropdown,
        Panel.LanguageDropdown, Panel.WidthOverrideDropdown, Panel.HeightOverrideDropdown];

    /// <summary>
    /// Compares the width the text would like with the width it has, and allows half a unit for
    /// rounding.
    /// </summary>
    private static bool ShowsWhole(Text text) => text.PreferredWidth <= text.RectTransform.Rect.Width + 0.5f;

    [Theory]
    [InlineData("English", 1280, 720)]
    [InlineData("Japanese", 540, 960)]
    [InlineData("Japanese", 1280, 720)]
    public void Every_option_shows_whole_in_its_open_list_and_in_landscape_in_its_control_too(string language, int width, int height)
    {
        using var host = OpenSettings(language, width: width, height: height);
        foreach (var dropdown in AllDropdowns)
        {
            // The dropdowns are spread over a list longer than the window, so each is brought into
            // view before its tap.
            host.DragIntoView(Panel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!, dropdown.Owner);
            host.Tap(dropdown.Owner);
            var rows = host.Player.Root.FindChild("Dropdown List/Panel/Viewport/Content")!.Children;
            Assert.All(rows, row => Assert.True(ShowsWhole(row.FindChild("Text")!.GetComponent<Text>()!), $"{dropdown.Owner.Name}: {row.FindChild("Text")!.GetComponent<Text>()!.Value}"));
            // Escape closes the list without choosing, so the settings stay the same from one
            // dropdown to the next.
            host.PressKey(Key.Escape);
            Assert.False(dropdown.IsExpanded);
            // The closed control is measured only in landscape, and then on the option it
            // currently shows. In the 540 × 960 case the open list alone has to hold the texts.
            if (width > height) Assert.True(ShowsWhole(dropdown.CaptionText!), $"{dropdown.Owner.Name}: {Caption(dropdown)}");
        }
    }

    [Fact]
    public void On_a_screen_narrowed_to_seventy_per_cent_every_setting_name_stays_inside_its_row()
    {
        // Option 3 of the width is 70%. It is seeded before the start, so the app opens already
        // narrowed.
        Seed(_dir.Path, d => d.widthOverride = 3);
        using var host = OpenSettings();
        host.Step();
        var rows = Panel.Owner.FindChild("ScrollView/Viewport/Content")!.Children.Where(r => r.Name.EndsWith("Row")).ToList();
        // Assert.All passes on an empty list, so a row known by name guards against the filter
        // finding nothing.
        Assert.Contains(rows, r => r.Name == "SplitsIOPromptRow");
        Assert.All(rows, row =>
        {
            var label = row.FindChild("LabelText")!.GetComponent<Text>()!;
            // A name that wraps onto more lines in the narrow row raises its preferred height, and
            // it spills once that passes the height of its box.
            Assert.True(label.PreferredHeight <= label.RectTransform.Rect.Height, $"{label.Value} spills out of its row");
        });
    }

    [Fact]
    public void The_wheel_scrolls_the_list_over_a_section_heading_as_over_a_row()
    {
        using var host = OpenSettings(width: 1280, height: 720);
        var content = Panel.Owner.FindChild("ScrollView/Viewport/Content")!;
        foreach (var over in new[] { "TimerPrecisionRow", "SETTING_SECTION_DISPLAY", "SETTING_SECTION_ABOUT" })
        {
            var target = content.FindChild(over)!;
            host.DragIntoView(Panel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!, target);
            // Read after the drag, which moves the list itself, so that only the wheel can account
            // for the difference.
            var before = content.Transform.AnchoredPosition.Y;
            host.Wheel(host.CentreOf(target), -1);
            // Scrolling down moves the content up, which raises its anchored Y.
            Assert.True(content.Transform.AnchoredPosition.Y > before, $"the wheel over {over} moved nothing");
        }
    }

    [Fact]
    public void A_language_without_a_table_shows_the_fallback_while_its_name_is_stored()
    {
        // The entries follow the order of the file after Automatic, which makes Klingon number 2.
        // It has a name here but no table of texts.
        var assets = Assets(("Localisation/LangNames.json", """{ "English": "English", "Klingon": "tlhIngan Hol", "French": "Français" }"""));
        using var host = OpenSettings(assetsRoot: assets);

        Choose(host, Panel.LanguageDropdown, 2);

        // The choice is stored under its key even though the texts fall back to English.
        Assert.Equal("Klingon", ReadFile().language);
        Assert.Equal("English", AppFixture.Strings.GetString("LANGUAGE"));
        Assert.Equal("Settings", Panel.Owner.FindChild("TitleBar/TitleText")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_automatic_entry_stores_no_language_and_follows_the_device()
    {
        // The stored French and the device's German differ, so the caption shows which of them is
        // in force before and after the choice.
        Seed(_dir.Path, d => d.language = "French");
        using var host = OpenSettings(language: "German");
        Assert.Equal("Français", Caption(Panel.LanguageDropdown));

        Choose(host, Panel.LanguageDropdown, 0);

        Assert.Equal("", ReadFile().language);
        Assert.Equal(("Deutsch", "Automatisch"), (AppFixture.Strings.GetString("LANGUAGE"), Caption(Panel.LanguageDropdown)));
        // The last log line gives the language in use together with the entry, so German appears
        // with 0, the index of Automatic.
        Assert.Equal("curLanguageName: Deutsch value: 0", host.LogLines[^1]);
    }

    [Fact]
    public void Clearing_all_data_asks_first_then_starts_over_with_defaults_and_an_empty_games_screen()
    {
        Seed(_dir.Path, d =>
        {
            d.games.Add(Game("Celeste", 2, "Any%"));
            d.icons.Add(new UserDataIcon { name = "mine", graphic = "AAAA" });
            d.timerPrecision = 3;
            d.language = "French";
        });
        using var host = OpenSettings();
        var bytes = File.ReadAllBytes(_dir.File("user.dat"));
        // Assert.Single demands that this is the only dialog, so the alert from an earlier call
        // has to be closed before the next one.
        AlertDialog Question()
        {
            TapRow(host, "ClearDataButton");
            return (AlertDialog)Assert.Single(Manager.Dialogs);
        }

        // The refusal is tried first, while there is still data to lose. Button 1 declines and has
        // to leave the file the same to the byte.
        host.Tap(Question().ButtonPanel.FindChild("1")!);
        Assert.Empty(Manager.Dialogs);
        Assert.Equal(bytes, File.ReadAllBytes(_dir.File("user.dat")));

        host.Tap(Question().ButtonPanel.FindChild("0")!);
        var file = ReadFile();
        Assert.Empty(file.games);
        Assert.Empty(file.icons);
        Assert.Equal((1, ""), (file.timerPrecision, file.language));
        Assert.Equal(Quillrun.Screens.Settings, Manager.CurScreen);
        // The precision falls back from 3 to 1, which is tenths, and the language entry to 0. The
        // caption is still the French word at this point.
        Assert.Equal(("Dixièmes", 0), (Caption(Panel.TimerPrecisionDropdown), Panel.LanguageDropdown.Value));

        host.Tap(Panel.Owner.FindChild("TitleBar/BackButton")!);
        Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
        Assert.Empty(Rows(Manager.GamesPanel));
        // The missing rows alone could also mean a screen that failed to fill, so the text for an
        // empty list is checked as well.
        Assert.True(Manager.GamesPanel.EmptyText.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void About_shows_the_name_version_and_credits_and_the_faq_the_shipped_answers()
    {
        // The fake device gets the app's version before the start, because the alert's header is
        // compared with it.
        using var host = OpenSettings(device: d => d.Version = QuillrunApp.Version);
        var assets = host.TextAssets;

        TapRow(host, "AboutButton");
        var about = (AlertDialog)Assert.Single(Manager.Dialogs);
        Assert.Equal(("Quillrun " + QuillrunApp.Version, assets.Read("credits")), (about.HeaderText.Value, Body(about)));
        // Closes the alert, or the next Assert.Single would find two dialogs.
        host.PressBack();

        TapRow(host, "FAQButton");
        var faq = (AlertDialog)Assert.Single(Manager.Dialogs);
        Assert.Equal(("FAQ", assets.Read("faq")), (faq.HeaderText.Value, Body(faq)));
        Assert.Contains("user.dat", Body(faq));
        // Both texts are shown inside the app, so no address may have been opened.
        Assert.Empty(host.Device.OpenedUrls);
    }

    [Fact]
    public void The_faq_scrolls_by_the_wheel_a_drag_of_its_text_and_the_keys()
    {
        using var host = OpenSettings();
        TapRow(host, "FAQButton");
        var faq = (AlertDialog)Assert.Single(Manager.Dialogs);
        var scroll = faq.ScrollView.GetComponent<ScrollRect>()!;
        var text = faq.ScrollingBodyText.Owner;
        var centre = scroll.Viewport.WorldRect.Center;
        // The position is 1 at the top of the text and 0 at its end, so scrolling down makes it
        // smaller.
        float Position() => scroll.VerticalNormalizedPosition;
        Assert.Equal(1, Position());

        host.Wheel(centre, -3);
        var wheeled = Position();
        Assert.True(wheeled < 1, $"the wheel left the text at {wheeled}");

        host.PointerDown(centre);
        // Eight moves of 30 units carry the pointer 240 units up, one for each 16 ms, so that the
        // drag is spread over frames. The text follows the pointer, which brings later lines into
        // view.
        for (var step = 1; step <= 8; step++)
        {
            host.Advance(TimeSpan.FromMilliseconds(16));
            host.PointerMove(centre + new System.Numerics.Vector2(0, 30 * step));
        }
        // The pointer rests before it lets go, and a second passes afterwards, so the position is
        // read once the movement has had time to end.
        host.Advance(TimeSpan.FromMilliseconds(200));
        host.PointerUp(centre + new System.Numerics.Vector2(0, 240));
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Position() < wheeled, $"the drag of {text.Name} left it at {Position()}");

        host.PressKey(Key.End);
        Assert.Equal(0, Position(), 0.001f);
        // One page up from the end has to land strictly between the two ends, which also needs a
        // text longer than two pages.
        host.PressKey(Key.PageUp);
        var paged = Position();
        Assert.InRange(paged, 0.001f, 0.999f);
        host.PressKey(Key.Up);
        Assert.True(Position() > paged);
        // Down has to undo Up exactly, so the two keys move by the same distance.
        host.PressKey(Key.Down);
        Assert.Equal(paged, Position(), 0.001f);
        host.PressKey(Key.Home);
        Assert.Equal(1, Position());
        host.PressKey(Key.PageDown);
        Assert.True(Position() < 1);
    }

    [Fact]
    public void The_keys_scroll_the_settings_list_while_nothing_covers_it()
    {
        using var host = OpenSettings();
        var scroll = Panel.Owner.FindChild("ScrollView")!.GetComponent<ScrollRect>()!;
        // No control is selected and no dialog is open, so the keys have to go to the settings
        // list by themselves.
        host.PressKey(Key.End);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 0.001f);
        host.PressKey(Key.Home);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Community_buttons_show_only_with_a_web_address_and_open_it()
    {
        // The file replaces the shipped one and mixes web addresses with one that uses the file
        // scheme, which has to be left out with a log line.
        var assets = Assets(("links.json", """
            { "facebook": "https://facebook.example/quillrun", "twitch": "", "twitter": "file:///etc/passwd", "discord": "https://discord.example/invite" }
            """));
        using var host = OpenSettings(assetsRoot: assets);

        Assert.Equal((true, false, false, true), (Panel.FacebookLinkButton.ActiveSelf, Panel.TwitchLinkButton.ActiveSelf,
            Panel.TwitterLinkButton.ActiveSelf, Panel.DiscordLinkButton.ActiveSelf));
        // The order of the two taps is the order expected in OpenedUrls.
        TapRow(host, Panel.FacebookLinkButton.Name);
        TapRow(host, Panel.DiscordLinkButton.Name);

        Assert.Equal(["https://facebook.example/quillrun", "https://discord.example/invite"], host.Device.OpenedUrls);
        Assert.Contains("opening the Facebook page: https://facebook.example/quillrun", host.LogLines);
        Assert.Contains("links: twitter is not a web address and is left out: file:///etc/passwd", host.LogLines);
    }

    [Fact]
    public void The_shipped_app_has_no_community_pages_so_no_button_shows()
    {
        using var host = OpenSettings();
        Assert.All(new[] { Panel.FacebookLinkButton, Panel.TwitchLinkButton, Panel.TwitterLinkButton, Panel.DiscordLinkButton },
            b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void The_footer_shows_the_name_and_version_each_after_a_blank()
    {
        using var host = OpenSettings(device: d => d.Version = QuillrunApp.Version);
        // The footer's value begins with a blank, and the comparison is exact, so trimming it
        // would fail here.
        var footer = Panel.Owner.FindChild("ScrollView/Viewport/Content/FooterText")!.GetComponent<Text>()!;
        Assert.Equal(" Quillrun " + QuillrunApp.Version, footer.Value);
    }

    [Theory]
    [InlineData(true, SleepTimeout.NeverSleep)]
    [InlineData(false, SleepTimeout.SystemSetting)]
    public void Screen_sleep_follows_the_segments_screen_only_while_the_setting_is_on(bool keepAwake, int onSegments)
    {
        // The game and its category are seeded so that the taps below have rows to go through.
        Seed(_dir.Path, d =>
        {
            d.hasSeenScreenlockWarning = true;
            d.games.Add(Game("Celeste", 2, "Any%"));
        });
        using var host = OpenSettings();
        // The setting is on by default, so only the case without it needs a tap.
        if (!keepAwake) host.Tap(Panel.DisableScreenlockToggle.Owner);
        host.Tap(Panel.Owner.FindChild("TitleBar/BackButton")!);
        host.Tap(Rows(Manager.GamesPanel)[0]);
        // Leaving the settings and opening a game is not enough. The timeout may change only on
        // the segments screen, and it has to go back when that screen is left.
        Assert.Equal(SleepTimeout.SystemSetting, host.Device.SleepTimeout);

        host.Tap(Rows(Manager.CatsPanel)[0]);
        Assert.Equal(onSegments, host.Device.SleepTimeout);
        host.Tap(Manager.SegsPanel.BackButton);
        Assert.Equal(SleepTimeout.SystemSetting, host.Device.SleepTimeout);
    }
}
