/*
 * Drives the import and export of splits files in a headless app and checks the result on screen,
 * in the alerts and in the saved user.dat. A test starts from one seeded game, runs an import
 * through the button, a drop or Manager, and then reads the file back from disk through FileOf.
 * Imports read their file off the frame loop, so the host has to be stepped until the work is done
 * before anything is asserted. Where a name is already taken the import ends in a question, and
 * Answer carries it on. Exports are checked by reading the written file again with
 * SplitsFileReader.
 */
using Quillrun.Engine;
using Quillrun.Tests.Icons;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>Importing splits files from the games screen and exporting a category from its editing row.</summary>
public sealed class SplitsFileScreenTests : ScreenshotTestBase
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "SplitsFiles", name);

    private static string T(string key) => AppFixture.Strings.GetString(key);

    /// <summary>
    /// Fails when no dialog or more than one is open, so each use also checks that nothing else was
    /// raised.
    /// </summary>
    private static AlertDialog OnlyAlert() => (AlertDialog)Assert.Single(Manager.Dialogs);

    /// <summary>
    /// Finds the button by its text, not its position, and throws if none has that label. It
    /// invokes the click handler directly, without a tap and without stepping a frame.
    /// </summary>
    private static void Answer(AlertDialog alert, string label) =>
        alert.ButtonPanel.Children.First(b => Texts(b).Contains(label)).GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Seeds one game, Lanternfall, with one category, Glitchless, of two segments. The folder
    /// belongs to the caller and has to outlive the host.
    /// </summary>
    private static HeadlessHost StartSeeded(TempDirectory dir, int width = 1080, int height = 1920)
    {
        Seed(dir.Path, data =>
        {
            data.hasSeenScreenlockWarning = true;
            data.games.Add(Game("Lanternfall", 2, "Glitchless"));
        });
        return Start(dir.Path, width: width, height: height);
    }

    /// <summary>Imports as the button does, and waits for the file to be read off the loop.</summary>
    private static void Import(HeadlessHost host, string path)
    {
        // The task also completes when the import stops at a question or a refusal, so callers can
        // look for an alert straight after this returns.
        var import = StartImport(host, path);
        host.StepUntil(() => import.IsCompleted, "the import");
    }

    /// <summary>Starts an import on the frame loop, where its continuations come back to.</summary>
    private static Task StartImport(HeadlessHost host, string path)
    {
        Task? import = null;
        // The posted action runs within the next Step, and until then the local is null. The
        // returned value relies on that single step having run it.
        host.Player.Dispatcher.Post(() => import = Manager.ImportSplitsFile(path));
        host.Step();
        return import!;
    }

    /// <summary>Waits for an import under way (from a dialog or a drop) to be done.</summary>
    private static void Settle(HeadlessHost host) => host.StepUntil(() => !Manager.ActivityFilter.ActiveSelf, "the import");

    /// <summary>
    /// Reads what was saved to disk, not the data in memory, so an import that forgot to save would
    /// fail the tests using it.
    /// </summary>
    private static UserData FileOf(TempDirectory dir) => UserDataReader.Read(File.ReadAllBytes(dir.File("user.dat")));

    [Fact]
    public void The_import_button_asks_for_a_splits_file_and_opens_the_imported_segments()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        // The answer is set before the tap, since the dialog takes it as soon as it is asked for.
        host.FileDialogs.NextAnswer = Fixture("plain.lss");

        host.Tap(Manager.GamesPanel.ImportButton);
        host.Step();
        Settle(host);

        // The request holds the kind of dialog, the extension and a suggested file name, which is
        // null when opening.
        Assert.Equal(("open", "lss", (string?)null), host.FileDialogs.LastRequest);
        Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
        Assert.Equal(3, Rows(Manager.SegsPanel).Count);
        Assert.Contains("Lantern Keeper", Texts(Manager.SegsPanel.ContentPanel));
        // The import joins the seeded game as its second category instead of adding another game.
        // The three rows above are its segments; the seeded category has only two.
        var game = Assert.Single(FileOf(dir).games);
        Assert.Equal(["Glitchless", "Any%"], game.categories.Select(c => c.name));
        // 239.875 is 239 and seven eighths, which a double holds exactly, so no tolerance is
        // needed.
        Assert.Equal(239.875, game.categories[1].segments[^1].pbSplitTime);
    }

    [Fact]
    public void A_dropped_file_is_imported_on_the_games_list_but_not_while_it_is_edited()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        host.Tap(Manager.GamesPanel.EditButton);
        Assert.False(Manager.GamesPanel.ImportButton.ActiveInHierarchy);

        host.FileDialogs.Drop(Fixture("plain.lss"));
        host.Step();
        Settle(host);
        // Still one game with one category: the drop made during editing added nothing and left
        // only the log line.
        Assert.Single(Assert.Single(FileOf(dir).games).categories);
        Assert.Contains($"dropped file not imported: {Fixture("plain.lss")}", host.LogLines);

        // Leaving editing mode brings the import button back, and with it the list accepts the
        // same drop.
        Manager.GamesPanel.OnClickCancelButton();
        host.Step();
        Assert.True(Manager.GamesPanel.ImportButton.ActiveInHierarchy);
        host.FileDialogs.Drop(Fixture("plain.lss"));
        host.Step();
        Settle(host);
        Assert.Equal(2, Assert.Single(FileOf(dir).games).categories.Count);
        Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
    }

    [Fact]
    public void A_category_of_the_same_name_is_replaced_or_copied_as_the_user_answers()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        // The first import adds Any% at index 1 and opens its segments. Two presses of Back return
        // through the categories to the games, where the next import starts.
        Import(host, Fixture("plain.lss"));
        host.PressBack();
        host.PressBack();

        Import(host, Fixture("plain.lss"));
        var question = OnlyAlert();
        Assert.Equal(T("ALERT_SPLITS_FILE_SAME_NAME").Replace("VALUE", "Any%"), question.StaticBodyText.Value);
        // The copy is stored as "Any% (2)" and opened like a fresh import, hence the two presses
        // of Back again.
        Answer(question, T("BUTTON_ADD_COPY"));
        host.PressBack();
        host.PressBack();

        Import(host, Fixture("plain.lss"));
        // Cancelling keeps both categories as they were and opens nothing, so no Back is needed
        // before the next import.
        Answer(OnlyAlert(), T("BUTTON_CANCEL"));
        Assert.Equal(["Glitchless", "Any%", "Any% (2)"], FileOf(dir).games[0].categories.Select(c => c.name));

        // Emptied and saved first, because replacing a category with an identical one would leave
        // no trace. The three segments found afterwards can only have come from the file.
        Store.Userdata.games[0].categories[1].segments.Clear();
        Store.Save();
        Import(host, Fixture("plain.lss"));
        Answer(OnlyAlert(), T("BUTTON_REPLACE"));
        var cats = FileOf(dir).games[0].categories;
        Assert.Equal(["Glitchless", "Any%", "Any% (2)"], cats.Select(c => c.name));
        Assert.Equal(3, cats[1].segments.Count);
        // A replaced category keeps its place: index 1 of game 0, not a new entry at the end.
        Assert.Equal((0, 1), (Manager.curGameIndex, Manager.curCatIndex));
    }

    /// <summary>
    /// Three files exist but are rejected for their content; the fourth does not exist, and so gets
    /// the alert for a file that cannot be read.
    /// </summary>
    [Theory]
    [InlineData("entities.lss", "ALERT_SPLITS_FILE_MALFORMED")]
    [InlineData("laughs.lss", "ALERT_SPLITS_FILE_MALFORMED")]
    [InlineData("truncated.lss", "ALERT_SPLITS_FILE_MALFORMED")]
    [InlineData("no-such-file.lss", "ALERT_SPLITS_FILE_UNREADABLE")]
    public void A_refused_file_is_named_in_an_alert_and_changes_nothing(string file, string alertKey)
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        // Taken after the start, so that anything the start itself writes is not counted as a
        // change made by the import.
        var before = File.ReadAllBytes(dir.File("user.dat"));

        Import(host, Fixture(file));

        Assert.Equal(T(alertKey), OnlyAlert().StaticBodyText.Value);
        Assert.Equal(before, File.ReadAllBytes(dir.File("user.dat")));
        Assert.Equal(Quillrun.Screens.Games, Manager.CurScreen);
    }

    [Fact]
    public void A_category_row_in_editing_mode_exports_the_category_through_the_save_dialog()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        Import(host, Fixture("icons.lss"));
        // One Back from the imported segments leads to the categories of the imported game, where
        // row 0 is the category to export.
        host.PressBack();
        host.Tap(Manager.CatsPanel.EditButton);
        var row = Rows(Manager.CatsPanel)[0];
        var panel = row.FindChild("SplitsFilePanel")!;
        host.Tap(panel.FindChild("HeaderButton")!);
        // Given without an extension: the export adds ".lss", as the path opened below shows.
        var target = dir.File("exported");
        host.FileDialogs.NextAnswer = target;

        host.Tap(panel.FindChild("BodyPanel")!.FindChild("ExportLine")!.FindChild("ExportSplitsFileButton")!);
        host.Step();

        // The suggested name is built as game, hyphen, category: "Painted Keys" and "Any%" give
        // "Painted Keys - Any%.lss".
        Assert.Equal(("save", "lss", "Painted Keys - Any%.lss"), host.FileDialogs.LastRequest);
        using var file = File.OpenRead(target + ".lss");
        var run = SplitsFileReader.Read(file, _ => { });
        Assert.Equal(("Painted Keys", "Any%", 2), (run.GameName, run.CategoryName, run.AttemptCount));
        Assert.Equal(["Red", "Blue", "Broken"], run.Segments.Select(s => s.Name));
        Assert.NotNull(run.Segments[0].Icon);
        Assert.NotNull(run.GameIcon);
        // The third segment has no icon in the exported file, while the first segment and the game
        // kept theirs.
        Assert.Null(run.Segments[2].Icon);
    }

    [Fact]
    public void Icons_of_an_import_become_user_icons_once_each()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);

        Import(host, Fixture("icons.lss"));
        host.PressBack();
        host.PressBack();
        // The same pictures arrive a second time with the copy. Two icons in all, not four, shows
        // that equal pictures share one user icon.
        Import(host, Fixture("icons.lss"));
        Answer(OnlyAlert(), T("BUTTON_ADD_COPY"));

        var data = FileOf(dir);
        Assert.Equal(2, data.icons.Count); // red and blue; blue is the game's icon too
        var game = data.games.Single(g => g.name == "Painted Keys");
        // Compares two sorted sets: the stored icons, and the names used by the segments and the
        // game without the default. Equality means that no stored icon is unused and no name
        // points to a missing one.
        Assert.Equal(data.icons.Select(i => i.name).Order(), game.categories.SelectMany(c => c.segments).Select(s => s.icon).Append(game.icon)
            .Where(n => n != UserDataController.DefaultIconName).Distinct().Order());
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Screenshot_of_an_imported_category(int width, int height)
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir, width, height);
        Import(host, Fixture("plain.lss"));
        host.Step();
        Shot(host, $"splits-imported-segments-{width}x{height}.png");
    }

    [Fact]
    public void Icons_larger_than_an_icon_needs_are_refused_from_their_header_once_each()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        // A picture of 16,384 by 16,384 pixels holds 268,435,456 of them, which would take 1 GiB
        // when decoded at four bytes each. The codec check confirms that the header really
        // declares that size.
        var bomb = PictureBomb.Make(16_384);
        Assert.Equal((16_384, 16_384), SkiaSharp.SKCodec.Create(new MemoryStream(bomb)).Info.Size is var size ? (size.Width, size.Height) : default);
        // The same bytes serve as the game's icon and as those of 200 segments, 201 uses in all,
        // so the single log line expected below shows that the refusal is not repeated for each
        // use.
        var run = new SplitsRun
        {
            GameName = "Bombs", CategoryName = "Any%", GameIcon = bomb,
            Segments = Enumerable.Range(0, 200).Select(i => new SplitsSegment { Name = $"Split {i}", Icon = bomb }).ToList(),
        };
        var path = dir.File("bombs.lss");
        File.WriteAllBytes(path, SplitsFileWriter.Write(run));

        Import(host, path);

        Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
        Assert.Equal("icon of the splits file not used: 16384x16384 is larger than 1024x1024", Assert.Single(host.LogLines, l => l.StartsWith("icon of the splits file")));
        var cat = FileOf(dir).games.Single(g => g.name == "Bombs").categories[0];
        // The import itself succeeds: the segments fall back to the default icon and no user icon
        // is stored.
        Assert.All(cat.segments, s => Assert.Equal(UserDataController.DefaultIconName, s.icon));
        Assert.Empty(FileOf(dir).icons);
    }

    [Fact]
    public void An_import_with_names_longer_than_a_row_shows_says_they_were_shortened()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        var path = dir.File("long.lss");
        // A name of a million characters and no segments. The alert has to state the limit as 100,
        // and the saved name is cut to ListTexts.MaxNameLength characters.
        File.WriteAllBytes(path, SplitsFileWriter.Write(new SplitsRun { GameName = new string('g', 1_000_000), CategoryName = "Any%" }));

        Import(host, path);

        Assert.Equal(T("ALERT_SPLITS_NAMES_SHORTENED").Replace("VALUE", "100"), OnlyAlert().StaticBodyText.Value);
        Assert.Contains(new string('g', ListTexts.MaxNameLength), FileOf(dir).games.Select(g => g.name));
    }

    [Fact]
    public void An_export_of_a_name_XML_cannot_carry_is_written_and_says_what_was_changed()
    {
        using var dir = new TempDirectory();
        using var host = StartSeeded(dir);
        // U+0001 is a control character that XML 1.0 cannot hold, even as a character reference.
        // It is set in memory only, which is enough because the export is handed this category
        // object.
        Store.Userdata.games[0].categories[0].name = "Glitch\u0001less";
        var target = dir.File("exported.lss");
        host.FileDialogs.NextAnswer = target;

        // Posted so that it runs on the frame loop, as an import does. The task is not kept, so
        // the alert opening is what marks the end.
        host.Player.Dispatcher.Post(() => Manager.ExportSplitsFile(Store.Userdata.games[0], Store.Userdata.games[0].categories[0]));
        host.StepUntil(() => Manager.Dialogs.Count > 0, "the answer to the save dialog");

        Assert.Equal(T("ALERT_SPLITS_FILE_CHARACTERS_REPLACED").Replace("VALUE", "\uFFFD"), OnlyAlert().StaticBodyText.Value);
        using var file = File.OpenRead(target);
        // One replacement character stands where the control character was, and the rest of the
        // name is untouched. The target already ended in ".lss", so it is opened under the path
        // that was given.
        Assert.Equal("Glitch\uFFFDless", SplitsFileReader.Read(file, _ => { }).CategoryName);
    }
}
