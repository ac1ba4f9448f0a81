/*
 * Edits a category's segments on a simulated desktop and checks the F2 key, added rows, name
 * trimming and the widths in a row. OpenSegments seeds one category and taps through games and
 * categories, so its tests begin on the segments screen in viewing mode; the width test seeds its
 * own named segment. Layout is checked by comparing world rectangles and preferred text widths,
 * and for that the host is given a small window, 540 by 960.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>Editing a list as a person does on a desktop: the simulated keyboard, new rows, names typed.</summary>
public sealed class ListEditingTests
{
    private static SegsPanel Segs => Manager.SegsPanel;

    /// <summary>The segments screen of a category with <paramref name="segments"/> segments.</summary>
    private static HeadlessHost OpenSegments(TempDirectory dir, int segments, int width = 1080, int height = 1920)
    {
        Seed(dir.Path, data =>
        {
            data.games.Add(Game("Mario", segments, "Any%"));
            // Without this, opening the category would show the screen-lock alert over the
            // segments.
            data.hasSeenScreenlockWarning = true;
        });
        var host = Start(dir.Path, width: width, height: height);
        host.DismissAlerts();
        host.Tap(Rows(Manager.GamesPanel)[0]);
        host.Tap(Rows(Manager.CatsPanel)[0]);
        // Stops here if the taps led elsewhere, so a later failure is about editing and not about
        // the way in.
        Assert.Equal(Quillrun.Screens.Segments, Manager.CurScreen);
        return host;
    }

    [Fact]
    public void F2_while_viewing_leaves_the_back_key_working_and_after_F2_twice_while_editing_the_last_row_clears_the_footer()
    {
        using var dir = new TempDirectory();
        // As many segments as the editing list shows at once: the last row can be tapped without scrolling.
        using var host = OpenSegments(dir, 4, 540, 960);
        // There is nothing to type into while viewing, so the state must not change.
        host.PressKey(Key.F2);
        Assert.Equal(ScrollViewState.Viewing, Segs.CurScrollViewState);

        host.Tap(Segs.EditButton);
        host.Tap(Rows(Segs)[^1].GetComponent<EditSegListItem>()!.NameInputField.Owner);
        // The first press goes from Editing to Typing and the second goes back.
        host.PressKey(Key.F2);
        Assert.Equal(ScrollViewState.Typing, Segs.CurScrollViewState);
        host.PressKey(Key.F2);
        Assert.Equal(ScrollViewState.Editing, Segs.CurScrollViewState);
        // Time passes before the rectangles are read, so the list is measured at rest.
        host.Advance(TimeSpan.FromSeconds(1));
        // World heights grow upwards: the footer's top is its YMax, and the row clears it when its
        // own YMin is no lower, give or take half a unit.
        var footerTop = Segs.FooterPanel.Transform.WorldRect.YMax;
        Assert.True(Rows(Segs)[^1].Transform.WorldRect.YMin >= footerTop - 0.5f, "the last row sits under the footer");

        host.Tap(Segs.FooterPanel.FindChild("CancelButton")!);
        // Shows that F2 left no state behind: in the Typing state the back key would be ignored
        // and the screen would stay.
        host.PressBack();
        Assert.Equal(Quillrun.Screens.Categories, Manager.CurScreen);
    }

    [Fact]
    public void A_row_added_below_the_fold_is_scrolled_into_view_with_its_field_focused()
    {
        using var dir = new TempDirectory();
        // Twenty segments are far more than this window shows, so the added row starts out of
        // sight.
        using var host = OpenSegments(dir, 20, 540, 960);
        host.Tap(Segs.EditButton);
        host.Tap(Segs.AddButton);
        host.Step();

        var row = Rows(Segs)[^1];
        var view = Segs.ScrollView.Children[0].Transform.WorldRect;
        var rect = row.Transform.WorldRect;
        Assert.True(row.GetComponent<EditSegListItem>()!.HasFocusedInputField());
        Assert.True(rect.YMin >= view.YMin - 0.5f && rect.YMax <= view.YMax + 0.5f, $"row {rect.YMin}..{rect.YMax} outside {view.YMin}..{view.YMax}");
    }

    [Theory]
    [InlineData("   ", "")]
    [InlineData("  Bowser in the Dark World \t", "Bowser in the Dark World")]
    public void A_name_is_trimmed_when_its_edit_ends_and_one_of_only_spaces_is_no_name(string typed, string kept)
    {
        using var dir = new TempDirectory();
        using (var host = OpenSegments(dir, 2))
        {
            host.Tap(Segs.EditButton);
            var field = Rows(Segs)[0].GetComponent<EditSegListItem>()!.NameInputField;
            host.Tap(field.Owner);
            // Selects the old name so that the typed text replaces it instead of being added to
            // it.
            host.PressKey(Key.A, KeyModifiers.Control);
            host.Type(typed);
            host.PressKey(Key.Enter);
            // The trimming happens as Enter ends the edit, so the field already shows the kept
            // text before saving.
            Assert.Equal(kept, field.Value);
            host.Tap(Segs.FooterPanel.FindChild("SaveButton")!);
            var shown = Rows(Segs)[0].GetComponent<SegListItem>()!.NameText;
            // A name of only spaces is kept as empty, and the row then shows the placeholder for
            // segment 1.
            Assert.Equal(kept.Length == 0 ? AppFixture.Strings.WithValue("PLACEHOLDER_SEG_NAME", 1) : kept, shown.Value);
        }
        // The file must hold the empty name itself, not the placeholder shown for it.
        using (Start(dir.Path)) Assert.Equal(kept, Store.Userdata.games[0].categories[0].segments[0].name);
    }

    /// <summary>
    /// The second case is 23 hours, 10 minutes and 50 seconds, a long text that leaves the name the
    /// least room.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(83_450)]
    public void A_segment_name_takes_the_room_its_time_leaves(double pbSplitTime)
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data =>
        {
            var game = Game("Mario", 1, "Any%");
            game.categories[0].segments[0].name = "Bowser in the Dark World";
            game.categories[0].segments[0].pbSplitTime = pbSplitTime;
            data.games.Add(game);
            data.hasSeenScreenlockWarning = true;
        });
        using var host = Start(dir.Path, width: 540, height: 960);
        host.Tap(Rows(Manager.GamesPanel)[0]);
        host.Tap(Rows(Manager.CatsPanel)[0]);
        host.Step();

        var name = Rows(Segs)[0].GetComponent<SegListItem>()!.NameText;
        var time = Rows(Segs)[0].FindChild("TimeInBestRunText")!.GetComponent<Text>()!;
        // The preferred width is what the whole text needs; a larger value than the rectangle's
        // width would mean a shortened name.
        Assert.True(TextLayout.GetPreferredWidth(name) <= name.RectTransform.Rect.Width, "the name is cut short");
        // The texts must not overlap either: the name has to end before the time begins.
        Assert.True(name.RectTransform.WorldRect.XMax <= time.RectTransform.WorldRect.XMin);
        Assert.True(TextLayout.GetPreferredWidth(time) <= time.RectTransform.Rect.Width + 0.5f, "the time is cut short");
    }
}
