/*
 * Covers the games list in its viewing and editing states: row texts, the quick start that makes a
 * category from three fields, reordering, the look-up button and the icon picker. Tests seed games
 * with StartWith or begin with an empty list, act through the host, then compare the rows with
 * Records. Editing writes to those records straight away, so they can be checked without saving,
 * and cancelling has to put them back. Two tests also call a row's quick start handler directly,
 * with text that its count field would not let through.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

public sealed class GamesScreenTests
{
    private static GamesPanel Games => Manager.GamesPanel;
    private static List<UserDataGame> Records => Store.Userdata.games;

    /// <summary>
    /// No games is a valid argument list. The directory has to outlive the returned host, which the
    /// caller disposes.
    /// </summary>
    private static HeadlessHost StartWith(TempDirectory dir, params UserDataGame[] games)
    {
        Seed(dir.Path, data => data.games.AddRange(games));
        return Start(dir.Path);
    }

    /// <summary>
    /// Finds the row by its present position on each call, so after a move the same index gives
    /// another game. Usable only while editing, since viewing rows carry GameListItem instead.
    /// </summary>
    private static EditGameListItem EditRow(int i) => Rows(Games)[i].GetComponent<EditGameListItem>()!;

    [Fact]
    public void Viewing_rows_show_names_or_numbered_placeholders_in_italics_and_category_counts()
    {
        using var dir = new TempDirectory();
        // The middle game has no name. Its placeholder counts from one, so index 1 shows as "Game
        // 2".
        using var host = StartWith(dir, Game("Celeste", 0, "Any%"), new UserDataGame(), Game("Portal", 0, "Any%", "Glitchless"));
        var rows = Rows(Games).Select(r => r.GetComponent<GameListItem>()!).ToList();
        Assert.Equal([("Celeste", false), ("Game 2", true), ("Portal", false)], rows.Select(r => (r.NameText.Value, r.NameText.Italic)));
        Assert.Equal(["1 category", "0 categories", "2 categories"], rows.Select(r => r.CatCountText.Value));
        Assert.Equal([0, 1, 2], rows.Select(r => r.Index));
    }

    /// <summary>Summary of the game's categories: "name:segments:last segment's personal best" each, ";" between.</summary>
    private static string Summary(UserDataGame game) => string.Join(";", game.categories.Select(c =>
        $"{c.name}:{c.segments.Count}:{(c.segments.Count > 0 ? c.segments[^1].pbSplitTime : 0)}"));

    /// <summary>
    /// The rows give count, time, name, the resulting summary and the count field's final text. A
    /// time without a count needs a segment to hold it, so "1:00:00" alone makes one segment with
    /// 3600 seconds and the field turns to "1". A count of "0" with a name keeps a category without
    /// segments and empties the field. With all three empty there is no category.
    /// </summary>
    [Theory]
    [InlineData("3", "1:00:00", "", ":3:3600", "3")]
    [InlineData("", "1:00:00", "Any%", "Any%:1:3600", "1")]
    [InlineData("0", "", "Any%", "Any%:0:0", "")]
    [InlineData("2", "1.2.3", "", ":2:0", "2")] // an unreadable time counts as none
    [InlineData("", "", "", "", "")]
    public void The_quick_start_makes_the_single_category_its_fields_describe(string count, string time, string name, string summary, string countField)
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, Game("Celeste"));
        host.Tap(Games.EditButton);
        host.Open(Games, Rows(Games)[0], "QuickstartPanel");
        var quick = EditRow(0).QuickstartPanel;
        host.Fill(Games, quick.CatNameInputField!, name);
        host.Fill(Games, quick.PBInputField, time);
        // The count goes in last, so the checks below see what the three fields give together.
        host.Fill(Games, quick.SegCountInputField, count);
        Assert.Equal(summary, Summary(Records[0]));
        Assert.Equal(countField, quick.SegCountInputField.Value);
        // The row's count text must follow the new category at once, while the list is still being
        // edited.
        Assert.Equal(AppFixture.Strings.Count("CAT_COUNT", Records[0].categories.Count), EditRow(0).CatCountText.Value);
        Assert.True(quick.Owner.ActiveSelf, "the panel stays for the row's life");
    }

    [Fact]
    public void A_new_count_makes_fresh_records_and_emptied_fields_leave_the_game_without_categories()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, Game("Celeste"));
        host.Tap(Games.EditButton);
        host.Open(Games, Rows(Games)[0], "QuickstartPanel");
        var quick = EditRow(0).QuickstartPanel;
        host.Fill(Games, quick.SegCountInputField, "3");
        // Kept to compare by reference: changing 3 to 5 must replace the category, not stretch its
        // segment list.
        var first = Records[0].categories[0];
        host.Fill(Games, quick.SegCountInputField, "5");
        Assert.Equal(5, Assert.Single(Records[0].categories).segments.Count);
        Assert.NotSame(first, Records[0].categories[0]);
        // Neither a name nor a time was given, so without the count nothing is left to describe a
        // category.
        host.Fill(Games, quick.SegCountInputField, "");
        Assert.Empty(Records[0].categories);
        Assert.Equal("0 categories", EditRow(0).CatCountText.Value);
    }

    [Theory]
    [InlineData("12x", "3")] // not a whole number
    [InlineData("10000", "3")] // over four digits
    [InlineData("2.5", "3")]
    public void A_count_that_cannot_be_read_changes_nothing_and_the_field_shows_the_stored_count(string bad, string shown)
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, Game("Celeste"));
        host.Tap(Games.EditButton);
        host.Open(Games, Rows(Games)[0], "QuickstartPanel");
        var row = EditRow(0);
        host.Fill(Games, row.QuickstartPanel.SegCountInputField, "3");
        var cat = Records[0].categories[0];
        // Goes past the field, which drops such characters itself. The time and the name passed
        // along are readable, yet they must be refused together with the count.
        row.OnEndEditQuickstartInputField(bad, "1:00", "Other");
        // The same object must still be there: a rebuilt category with equal contents would fail.
        Assert.Same(cat, Assert.Single(Records[0].categories));
        Assert.Equal((3, ""), (cat.segments.Count, cat.name));
        Assert.Equal(shown, row.QuickstartPanel.SegCountInputField.Value);
    }

    [Fact]
    public void The_count_field_takes_four_digits_and_nothing_else_and_a_negative_count_makes_no_segments()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, Game("Celeste"));
        host.Tap(Games.EditButton);
        host.Open(Games, Rows(Games)[0], "QuickstartPanel");
        var row = EditRow(0);
        // Letters, signs and the point are dropped before the limit of four applies: 1, 2, 3 and 4
        // stay, and the 5 is one digit too many. Cutting the raw text to four characters first
        // would leave only "12".
        host.Fill(Games, row.QuickstartPanel.SegCountInputField, "1a-2.3x45");
        Assert.Equal("1234", row.QuickstartPanel.SegCountInputField.Value);
        Assert.Equal(1234, Records[0].categories[0].segments.Count);

        // A time alone does not make a category when the count is negative; a name does, but with
        // no segment to hold the time, hence "Any%:0:0".
        row.OnEndEditQuickstartInputField("-2", "1:00", "");
        Assert.Empty(Records[0].categories);
        row.OnEndEditQuickstartInputField("-2", "1:00", "Any%");
        Assert.Equal("Any%:0:0", Summary(Records[0]));
    }

    [Fact]
    public void Reorder_arrows_swap_neighbours_and_do_nothing_at_the_ends()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, Game("A"), Game("B"), Game("C"));
        host.Tap(Games.EditButton);
        // One letter per game, so the whole order reads as one word.
        string Order() => string.Concat(Records.Select(g => g.name));

        // The outer arrows are pressed although they are inactive, to show that a press there
        // moves nothing.
        host.Press(Games, EditRow(0).UpButton.Owner);
        host.Press(Games, EditRow(2).DownButton.Owner);
        Assert.Equal("ABC", Order());
        Assert.Equal([false, true, true], Enumerable.Range(0, 3).Select(i => EditRow(i).UpButton.GetComponent<Button>()!.Interactable));
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => EditRow(i).DownButton.GetComponent<Button>()!.Interactable));

        // Traced from ABC: moving B up gives BAC, which leaves A at index 1, and moving that down
        // gives BCA.
        host.Press(Games, EditRow(1).UpButton.Owner);
        Assert.Equal("BAC", Order());
        host.Press(Games, EditRow(1).DownButton.Owner);
        Assert.Equal("BCA", Order());
        // The visible rows have to follow the records, not just the stored order.
        Assert.Equal(["B", "C", "A"], Enumerable.Range(0, 3).Select(i => EditRow(i).GameNameInputField.Value));
        // The swaps were made in the live records, so cancelling must bring back the order from
        // before the editing.
        host.Tap(RowDriver.Footer(Games, "CancelButton"));
        Assert.Equal("ABC", Order());
    }

    [Fact]
    public void A_single_row_has_both_arrows_inactive()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, Game("A"));
        host.Tap(Games.EditButton);
        // The only row is first and last at once, so both end rules apply to it.
        Assert.False(EditRow(0).UpButton.GetComponent<Button>()!.Interactable);
        Assert.False(EditRow(0).DownButton.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_look_up_button_acts_only_while_the_name_field_holds_text_and_the_name_follows_every_keystroke()
    {
        using var host = Start();
        host.DismissAlerts();
        // The new row's field has the focus, so the typing below needs no press.
        host.Tap(Games.AddButton);
        var row = EditRow(0);
        var lookup = row.GameNameLookupButton;
        Assert.False(lookup.Interactable);
        host.Type("P");
        Assert.True(lookup.Interactable);
        // Read in the middle of the edit: a game's name is stored with each keystroke and does not
        // wait for the field to be left.
        Assert.Equal("P", Records[0].name);
        host.PressKey(Key.Backspace);
        Assert.False(lookup.Interactable);
        Assert.Equal("", Records[0].name);
    }

    [Fact]
    public void Quick_start_and_splits_sharing_show_only_on_a_game_without_categories()
    {
        using var dir = new TempDirectory();
        // Only the second game lacks categories, so one list shows both cases.
        using var host = StartWith(dir, Game("Celeste", 0, "Any%"), Game("New"));
        host.Tap(Games.EditButton);
        Assert.Equal((false, false), (EditRow(0).QuickstartPanel.Owner.ActiveSelf, EditRow(0).SplitsIOPanel.Owner.ActiveSelf));
        Assert.Equal((true, true), (EditRow(1).QuickstartPanel.Owner.ActiveSelf, EditRow(1).SplitsIOPanel.Owner.ActiveSelf));
    }

    [Fact]
    public void The_icon_button_opens_the_icon_picker_and_the_back_key_closes_it()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, Game("Celeste"));
        host.Tap(Games.EditButton);
        host.Tap(Rows(Games)[0].FindChild("MainLine/IconButton")!);
        Assert.True(Manager.IconPicker.IsShowing);
        // One press is used up by the picker: the list beneath must still be in editing mode.
        host.PressBack();
        Assert.False(Manager.IconPicker.IsShowing);
        Assert.Equal(ScrollViewState.Editing, Games.CurScrollViewState);
    }
}
