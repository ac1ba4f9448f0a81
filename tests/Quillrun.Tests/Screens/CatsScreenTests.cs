/*
 * Runs the categories screen in a headless app, in viewing and in editing mode, with data seeded
 * into a temporary folder. StartWith seeds a game, starts the app and taps the game's row;
 * StartEditing goes on to tap the edit button. From there the tests type into the fields of a row
 * or call its handlers, then compare the stored categories with what the row shows. Edits reach
 * Store.Userdata at once, while Save and Cancel decide whether they last.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

public sealed class CatsScreenTests
{
    /// <summary>
    /// Looked up anew at each use, as is Records below, so a test that starts a second app or
    /// cancels an edit reads the current objects and not old ones.
    /// </summary>
    private static CatsPanel Cats => Manager.CatsPanel;
    private static List<UserDataCategory> Records => Store.Userdata.games[0].categories;

    /// <summary>Opens the categories of the first game, as a tap on its row does.</summary>
    private static HeadlessHost StartWith(TempDirectory dir, UserDataGame game, Action<UserData>? more = null)
    {
        Seed(dir.Path, data =>
        {
            // The game under test is added first, so it is index 0 for Records and the first row
            // for the tap. The extra changes come after it.
            data.games.Add(game);
            more?.Invoke(data);
        });
        var host = Start(dir.Path);
        host.Tap(Rows(Manager.GamesPanel)[0]);
        return host;
    }

    private static HeadlessHost StartEditing(TempDirectory dir, UserDataGame game, Action<UserData>? more = null)
    {
        var host = StartWith(dir, game, more);
        host.Tap(Cats.EditButton);
        return host;
    }

    /// <summary>
    /// Fetches the row afresh by position, so after a move the same index gives whichever category
    /// now stands there.
    /// </summary>
    private static EditCatListItem EditRow(int i) => Rows(Cats)[i].GetComponent<EditCatListItem>()!;

    private static string Shown(SceneObject row, string name) => row.FindChild(name)!.GetComponent<Text>()!.Value;

    [Fact]
    public void Viewing_rows_show_placeholders_run_counts_and_personal_bests()
    {
        var game = Game("Celeste", 2, "Any%", "", "100%");
        game.categories[0].runCount = 1;
        // The personal best of a category is the split of its last segment: 1745.3 seconds are 29
        // minutes and 5.3 seconds.
        game.categories[0].segments[^1].pbSplitTime = 1745.3;
        game.categories[1].runCount = 2;
        game.categories.Add(new UserDataCategory { name = "No segments" });
        using var dir = new TempDirectory();
        using var host = StartWith(dir, game);
        var rows = Rows(Cats);
        // The placeholder counts by position, so the unnamed second category becomes "Category 2",
        // in italics to set it apart from a typed name.
        Assert.Equal([("Any%", false), ("Category 2", true), ("100%", false), ("No segments", false)],
            rows.Select(r => r.GetComponent<CatListItem>()!.NameText).Select(t => (t.Value, t.Italic)));
        Assert.Equal(["1 run", "2 runs", "0 runs", "0 runs"], rows.Select(r => Shown(r, "RunCountText")));
        // A last split of 0 and a category without segments both show an empty best time.
        Assert.Equal(["29:05.3", "", "", ""], rows.Select(r => Shown(r, "BestTimeText")));
        Assert.Equal(("Celeste", false, "4 categories"), (Cats.TitleText.Value, Cats.TitleText.Italic, Cats.SubtitleText.Value));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)] // the screen narrowed to 70%
    public void An_editing_row_shows_its_run_count_beside_its_whole_personal_best(int widthOverride)
    {
        var game = Game("Celeste", 2, "Any%");
        // A four-digit run count and a time with hours make both texts wide enough to collide if
        // the row leaves too little room.
        game.categories[0].runCount = 1234;
        game.categories[0].segments[^1].pbSplitTime = 12 * 3600 + 34 * 60 + 56.5;
        using var dir = new TempDirectory();
        using var host = StartEditing(dir, game, d => d.widthOverride = widthOverride);
        host.Step();
        var (runs, best) = (EditRow(0).RunCountText, EditRow(0).BestTimeText);
        Assert.Equal("12:34:56.5", best.Value);
        Assert.True(best.PreferredWidth <= best.RectTransform.Rect.Width, "the personal best is cut");
        // The text's own width is taken off the right edge of its box to find where the time
        // begins. Comparing the boxes alone would not show whether the drawn texts meet.
        Assert.True(runs.RectTransform.WorldRect.XMax <= best.RectTransform.WorldRect.XMax - best.PreferredWidth,
            "the run count runs into the personal best");
    }

    [Fact]
    public void An_unnamed_game_is_titled_by_its_placeholder_in_italics_until_it_has_a_name()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, Game("", 0, "Any%"));
        Assert.Equal(("Game 1", true, "1 category"), (Cats.TitleText.Value, Cats.TitleText.Italic, Cats.SubtitleText.Value));
        Store.Userdata.games[0].name = "Celeste";
        // The name was set in the data directly, past the screen, so the header has to be told to
        // read it again.
        Cats.UpdateHeader();
        Assert.Equal(("Celeste", false), (Cats.TitleText.Value, Cats.TitleText.Italic));
    }

    /// <summary>The category's segments as "count:last segment's personal best".</summary>
    private static string Summary(UserDataCategory cat) =>
        $"{cat.segments.Count}:{(cat.segments.Count > 0 ? cat.segments[^1].pbSplitTime : 0)}";

    /// <summary>
    /// A time without a count makes one segment, and a count of 0 makes none and leaves the field
    /// empty. The time goes to the last segment unrounded: "1:23.46" is stored as 60 + 23.46 =
    /// 83.46 but shown as 1:23.5.
    /// </summary>
    [Theory]
    [InlineData("4", "", "4:0", "4", "")]
    [InlineData("3", "1:00:00", "3:3600", "3", "1:00:00.0")]
    [InlineData("", "1:23.46", "1:83.46", "1", "1:23.5")]
    [InlineData("0", "", "0:0", "", "")]
    [InlineData("2", "1:2:3:4.5", "2:0", "2", "")] // an unreadable time counts as none
    public void The_quick_start_remakes_the_segments_and_keeps_the_rest_of_the_category(
        string count, string time, string summary, string countField, string bestTime)
    {
        var game = Game("Celeste", 0, "Any%");
        game.categories[0].runCount = 7;
        using var dir = new TempDirectory();
        using var host = StartEditing(dir, game);
        host.Open(Cats, Rows(Cats)[0], "QuickstartPanel");
        var quick = EditRow(0).QuickstartPanel;
        // The row has a name field of its own, so its quick start panel carries none.
        Assert.Null(quick.CatNameInputField);
        // Ten segments are made first, so the final count has to replace existing segments and not
        // merely fill an empty list. The time is entered in between and must survive the second
        // change of count.
        host.Fill(Cats, quick.SegCountInputField, "10");
        host.Fill(Cats, quick.PBInputField, time);
        host.Fill(Cats, quick.SegCountInputField, count);
        var cat = Records[0];
        Assert.Equal(summary, Summary(cat));
        Assert.Equal(("Any%", 7), (cat.name, cat.runCount));
        Assert.Equal(countField, quick.SegCountInputField.Value);
        Assert.Equal(bestTime, EditRow(0).BestTimeText.Value);
    }

    [Fact]
    public void A_count_that_cannot_be_read_leaves_the_segments_and_shows_their_number_again()
    {
        using var dir = new TempDirectory();
        using var host = StartEditing(dir, Game("Celeste", 0, "Any%"));
        host.Open(Cats, Rows(Cats)[0], "QuickstartPanel");
        var row = EditRow(0);
        host.Fill(Cats, row.QuickstartPanel.SegCountInputField, "6");
        // A copy of the list, since comparing the live list with itself would pass whatever the
        // handler did.
        var segs = Records[0].segments.ToList();
        row.OnEndEditQuickstartInputField("99999", "", "");
        Assert.Equal(segs, Records[0].segments);
        Assert.Equal("6", row.QuickstartPanel.SegCountInputField.Value);
        // A negative count acts as zero, so no segment is left to hold the time of 1:00.
        row.OnEndEditQuickstartInputField("-1", "1:00", "");
        Assert.Empty(Records[0].segments);
    }

    /// <summary>
    /// The minus sign applies to the whole entry: "-0:05" is -5 although its minutes are 0. An
    /// empty entry clears the offset, while an unreadable one keeps the stored value.
    /// </summary>
    [Theory]
    [InlineData(-3, "-5", -5, "-5.0")]
    [InlineData(-3, "-0:05", -5, "-5.0")]
    [InlineData(0, "90", 90, "1:30.0")]
    [InlineData(-3, "0", 0, "")]
    [InlineData(-3, "-0", 0, "")]
    [InlineData(-3, "", 0, "")]
    [InlineData(-3, "1.2.3", -3, "-3.0")] // unreadable: the stored offset stays and shows again
    [InlineData(0, "1.5:30", 0, "")]
    public void The_start_offset_entry(double stored, string typed, double expected, string shown)
    {
        var game = Game("Celeste", 1, "Any%");
        game.categories[0].startOffset = stored;
        using var dir = new TempDirectory();
        using var host = StartEditing(dir, game);
        host.Open(Cats, Rows(Cats)[0], "CatMiscPanel");
        var field = EditRow(0).CatMiscPanel.OffsetInputField;
        host.Fill(Cats, field, typed);
        Assert.Equal(expected, Records[0].startOffset);
        // Negative zero equals zero in a comparison, so the check above would accept it. The sign
        // has to be tested separately, for entries such as "-0".
        Assert.False(double.IsNegative(Records[0].startOffset) && expected == 0, "no negative zero is stored");
        Assert.Equal(shown, field.Value);
    }

    [Fact]
    public void A_row_with_an_offset_opens_its_offset_panel_and_the_symbol_layout_reads_back_as_itself()
    {
        var game = Game("Celeste", 1, "Any%", "100%");
        game.categories[0].startOffset = -65;
        using var dir = new TempDirectory();
        using var host = StartEditing(dir, game, data => data.timerFormat = 1);
        var (withOffset, without) = (EditRow(0).CatMiscPanel, EditRow(1).CatMiscPanel);
        // A stored offset opens the panel from the start so that it is not overlooked; the row
        // without one stays closed.
        Assert.True(withOffset.GetComponent<ExpandingPanel>()!.IsExpanded);
        Assert.False(without.GetComponent<ExpandingPanel>()!.IsExpanded);
        Assert.Equal("", without.OffsetInputField.Value);
        Assert.Equal("-1m 05.0s", withOffset.OffsetInputField.Value);

        // Entering and leaving the field without typing must read the shown "-1m 05.0s" back as
        // -65, symbols included.
        host.Press(Cats, withOffset.OffsetInputField.Owner);
        host.PressKey(Key.Enter);
        Assert.Equal(-65, Records[0].startOffset);
        Assert.Equal("-1m 05.0s", withOffset.OffsetInputField.Value);

        // Digits typed into the shown text keep its symbols.
        withOffset.OffsetInputField.SetTextWithoutNotify("-2m 10.5s");
        withOffset.OnEndEditOffsetInputField();
        // "-2m 10.5s" is -(2 * 60 + 10.5) = -130.5.
        Assert.Equal(-130.5, Records[0].startOffset);
    }

    [Fact]
    public void A_time_field_left_as_it_showed_keeps_the_stored_time_unrounded()
    {
        var game = Game("Celeste", 1, "Any%");
        game.categories[0].startOffset = -65.4321;
        using var dir = new TempDirectory();
        using var host = StartEditing(dir, game);
        var field = EditRow(0).CatMiscPanel.OffsetInputField;
        Assert.Equal("-1:05.4", field.Value);
        // The field shows one decimal. Reading that text back on leaving would store -65.4 and
        // lose the rest, so an unchanged text must not be written.
        host.Press(Cats, field.Owner);
        host.PressKey(Key.Tab);
        Assert.Equal(-65.4321, Records[0].startOffset);
    }

    [Fact]
    public void The_last_category_cannot_move_down_and_moves_up_past_its_neighbour()
    {
        using var dir = new TempDirectory();
        using var host = StartEditing(dir, Game("Celeste", 0, "A", "B", "C"));
        // The press on the last row's down button must change nothing, neither wrapping round to
        // the top nor failing.
        host.Press(Cats, EditRow(2).DownButton.Owner);
        Assert.Equal("ABC", string.Concat(Records.Select(c => c.name)));
        host.Press(Cats, EditRow(2).UpButton.Owner);
        Assert.Equal("ACB", string.Concat(Records.Select(c => c.name)));
        Assert.Equal(["A", "C", "B"], Enumerable.Range(0, 3).Select(i => EditRow(i).CatNameInputField.Value));
    }

    [Fact]
    public void Deleting_a_category_updates_the_subtitle_and_cancel_brings_it_back()
    {
        using var dir = new TempDirectory();
        using var host = StartEditing(dir, Game("Celeste", 0, "A", "B"));
        host.Press(Cats, Rows(Cats)[0].FindChild("MainLine/DeleteButton")!);
        // The deletion shows in the store before any save, so Cancel has to put the earlier list
        // back and refresh the subtitle with it.
        Assert.Equal(["B"], Records.Select(c => c.name));
        Assert.Equal("1 category", Cats.SubtitleText.Value);
        host.Tap(RowDriver.Footer(Cats, "CancelButton"));
        Assert.Equal(["A", "B"], Records.Select(c => c.name));
        Assert.Equal("2 categories", Cats.SubtitleText.Value);
    }

    /// <summary>
    /// The names cover a character outside the basic plane, right-to-left script, a combining
    /// accent and Chinese. The comparison is exact, so composing the accent into a single letter
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData("Any% 🍓 glitchless")]
    [InlineData("كل الفصول")]
    [InlineData("Poke\u0301mon Crystal")] // e and a combining acute accent
    [InlineData("塞尔达传说")]
    public void A_renamed_category_is_stored_exactly_and_found_after_a_restart(string name)
    {
        using var dir = new TempDirectory();
        using (var host = StartEditing(dir, Game("Celeste", 0, "Any%")))
        {
            host.Fill(Cats, EditRow(0).CatNameInputField, name);
            host.Tap(RowDriver.Footer(Cats, "SaveButton"));
        }
        // The first app is disposed before the second starts on the same folder, so the name can
        // only come from what was saved.
        using (Start(dir.Path))
        {
            Assert.Equal(name, Records[0].name);
            Assert.Equal(name, Rows(Cats)[0].GetComponent<CatListItem>()!.NameText.Value);
        }
    }
}
