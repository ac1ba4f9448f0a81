/*
 * Drives the games list panel through a headless host and checks what its modes show, keep and
 * undo. A test seeds a temporary directory, starts the app on it, taps Edit and then compares
 * rows, footer and scroll offsets with what the mode should give. Mode changes come from taps,
 * from the device's touch keyboard flag or from F2, and they become visible once the host has run
 * a step. The static Manager and Store belong to the started app, so a host has to be running
 * before the helpers here touch them.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

public sealed class PanelControllerTests
{
    /// <summary>
    /// Read through Manager at every use, so no panel reference is held across the two hosts of a
    /// restart.
    /// </summary>
    private static GamesPanel Games => Manager.GamesPanel;

    /// <summary>
    /// Seeds before starting, because the rows are built from the stored data. The names count from
    /// 1: games = 2 gives "Game 1" and "Game 2", while the row indexes used by the tests count from
    /// 0. The optional device callback is handed to Start, so its settings are in place before the
    /// first tap.
    /// </summary>
    private static HeadlessHost StartWith(TempDirectory dir, int games, Action<FakeDevice>? device = null)
    {
        Seed(dir.Path, data => data.games.AddRange(Enumerable.Range(1, games).Select(i => Game("Game " + i))));
        return Start(dir.Path, device: device);
    }

    /// <summary>
    /// Needs rows that carry GameListItem, as they do in viewing mode. While editing, read
    /// GameNameInputField from EditGameListItem instead.
    /// </summary>
    private static List<string> GameNames() => Rows(Games).Select(r => r.GetComponent<GameListItem>()!.NameText.Value).ToList();

    /// <summary>
    /// Needs editing mode and a zero-based row. The tap focuses the field, the text is then
    /// assigned directly rather than typed, and the step lets the app take in the change.
    /// </summary>
    private static void Rename(HeadlessHost host, int row, string name)
    {
        var field = Rows(Games)[row].GetComponent<EditGameListItem>()!.GameNameInputField;
        host.Tap(field.Owner);
        field.Value = name;
        host.Step();
    }

    [Theory]
    [InlineData(true, "Renamed")]
    [InlineData(false, "Game 1")]
    public void Save_keeps_an_edit_across_a_restart_and_cancel_brings_the_old_name_back(bool save, string expected)
    {
        using var dir = new TempDirectory();
        // The block disposes the first host before the directory is opened again below.
        using (var host = StartWith(dir, 2))
        {
            host.Tap(Games.EditButton);
            Rename(host, 0, "Renamed");
            host.Tap((save ? Games.FooterPanel.FindChild("SaveButton") : Games.FooterPanel.FindChild("CancelButton"))!);
            Assert.Equal(ScrollViewState.Viewing, Games.CurScrollViewState);
            Assert.Equal([expected, "Game 2"], GameNames());
        }
        // This host shares nothing with the first but the directory, so the expected name must
        // come from what was stored there.
        using (Start(dir.Path)) Assert.Equal([expected, "Game 2"], GameNames());
    }

    [Fact]
    public void The_frame_follows_the_mode()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, 2);
        Assert.Equal((false, true, true, false, false), Frame());
        // Without a footer the list reaches down to the bottom edge; in editing mode its bottom is
        // raised by the footer's height, so that the two do not overlap.
        Assert.Equal(0, Games.ScrollView.Transform.OffsetMin.Y);

        host.Tap(Games.EditButton);
        Assert.Equal((true, false, false, true, true), Frame());
        Assert.Equal(PanelController.FooterHeight, Games.ScrollView.Transform.OffsetMin.Y);
        Assert.All(Rows(Games), r => Assert.NotNull(r.GetComponent<EditGameListItem>()));
        Assert.Equal(PanelController.FooterHeight, Games.FooterPanel.Transform.WorldRect.Height, 3);

        host.Tap(Games.FooterPanel.FindChild("CancelButton")!);
        Assert.Equal((false, true, true, false, false), Frame());
        Assert.All(Rows(Games), r => Assert.NotNull(r.GetComponent<GameListItem>()));
    }

    /// <summary>Shown: add, edit, back, footer; and whether the scroll bar is attached to the list.</summary>
    private static (bool, bool, bool, bool, bool) Frame() =>
        (Games.AddButton.ActiveSelf, Games.EditButton.ActiveSelf, Games.BackButton.ActiveSelf, Games.FooterPanel.ActiveSelf,
            Games.ScrollView.GetComponent<ScrollRect>()!.VerticalScrollbar is not null);

    [Fact]
    public void While_editing_the_scroll_bar_shows_only_when_the_rows_do_not_fit()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, 20);
        host.Tap(Games.EditButton);
        Assert.True(Games.VerticalScrollbar.ActiveSelf);
        var bar = Games.VerticalScrollbar.Transform.WorldRect;
        // The rows give up width to the bar: their right edge ends where the bar begins, with 0.01
        // allowed for float rounding.
        Assert.True(Rows(Games)[0].Transform.WorldRect.XMax <= bar.XMin + 0.01f);
        host.Tap(Games.FooterPanel.FindChild("CancelButton")!);
        Assert.False(Games.VerticalScrollbar.ActiveSelf);
        // With the bar gone the rows take back the full width of the scroll view.
        Assert.Equal(Games.ScrollView.Transform.WorldRect.XMax, Rows(Games)[0].Transform.WorldRect.XMax, 2);
    }

    [Fact]
    public void An_empty_list_offers_only_adding_and_a_new_row_takes_the_focus()
    {
        using var host = Start();
        // Alerts left open by the start are cleared first, so that the taps below reach the panel.
        host.DismissAlerts();
        Assert.Equal((true, false, true, false, false), Frame());
        Assert.True(Games.EmptyText.Owner.ActiveInHierarchy);
        Assert.Equal(AppFixture.Strings.GetString("GAMES_EMPTY"), Games.EmptyText.Value);
        host.Tap(Games.AddButton);
        Assert.False(Games.EmptyText.Owner.ActiveSelf);
        // Adding to an empty list shows an editing row and the footer while the mode stays
        // Viewing. The mode alone therefore does not tell whether an edit is in progress.
        Assert.Equal(ScrollViewState.Viewing, Games.CurScrollViewState);
        Assert.False(Games.BackButton.ActiveSelf);
        Assert.True(Games.FooterPanel.ActiveSelf);
        var row = Assert.Single(Rows(Games));
        Assert.True(row.GetComponent<EditGameListItem>()!.HasFocusedInputField());
        // Despite its name, GetFocusedInputField returns the row object that holds the focused
        // field, not the field.
        Assert.Same(row, Games.GetFocusedInputField());
        // No tap is needed before typing, since the new row already has the focus.
        host.Type("Celeste");
        host.Tap(Games.FooterPanel.FindChild("SaveButton")!);
        Assert.Equal(["Celeste"], GameNames());
        Assert.Equal("Celeste", Store.Userdata.games[0].name);
        Assert.False(Games.EmptyText.Owner.ActiveSelf);
    }

    [Fact]
    public void A_first_row_added_to_an_empty_list_can_be_scrolled_clear_of_the_footer()
    {
        using var host = Start(width: 1280, height: 720);
        host.DismissAlerts();
        host.Tap(Games.AddButton);
        var row = Assert.Single(Rows(Games));
        // Both folding panels are opened to make the single row tall in this low window, so that
        // its end has to be scrolled to.
        host.Open(Games, row, "QuickstartPanel");
        host.Open(Games, row, "SplitsIOPanel");
        host.Step();
        // Position 0 is the bottom end of the scroll range.
        Games.ScrollView.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0;
        host.Step();
        // World y grows upwards, so the row is clear of the footer when its lower edge is at or
        // above the footer's upper edge. Half a unit is allowed for rounding.
        Assert.True(row.Transform.WorldRect.YMin >= Games.FooterPanel.Transform.WorldRect.YMax - 0.5f,
            $"the row's end at {row.Transform.WorldRect.YMin} lies under the footer, whose top is at {Games.FooterPanel.Transform.WorldRect.YMax}");
    }

    [Fact]
    public void Showing_a_screen_starts_it_in_viewing_mode_rebuilt_from_memory()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, 1);
        host.Tap(Games.EditButton);
        // Added in memory without a save. If Show reloaded from disk, "Unsaved" would be missing
        // from the names below.
        Store.Userdata.games.Add(new UserDataGame { name = "Unsaved" });
        Games.Show();
        Assert.Equal(ScrollViewState.Viewing, Games.CurScrollViewState);
        Assert.Equal(["Game 1", "Unsaved"], GameNames());
    }

    [Fact]
    public void The_touch_keyboard_switches_to_typing_scrolls_the_edited_row_into_view_and_back_to_editing()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, 12, d => d.TouchKeyboardSupported = true);
        host.Tap(Games.EditButton);
        var last = Rows(Games)[^1];
        last.GetComponent<EditGameListItem>()!.FocusPrimaryInputField();
        host.Device.TouchKeyboardVisible = true;
        host.Step();
        host.Step();
        Assert.Equal(ScrollViewState.Typing, Games.CurScrollViewState);
        Assert.Contains("KB state changed: True", host.LogLines);
        // The first child of the scroll view is the visible area. It is measured after the
        // keyboard has come up, because the list's bottom edge moves with it.
        var view = Games.ScrollView.Children[0].Transform.WorldRect;
        var row = last.Transform.WorldRect;
        Assert.InRange(row.YMin, view.YMin - 0.01f, view.YMax);
        // A row below the view is scrolled just far enough for the lower edges to meet.
        Assert.Equal(view.YMin, row.YMin, 2);

        host.Device.TouchKeyboardVisible = false;
        host.Step();
        Assert.Equal(ScrollViewState.Editing, Games.CurScrollViewState);
        Assert.Equal(PanelController.FooterHeight, Games.ScrollView.Transform.OffsetMin.Y);
        Assert.Contains("KB state changed: False", host.LogLines);
    }

    [Fact]
    public void A_row_above_the_visible_area_comes_down_to_its_top_edge()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, 20);
        host.Tap(Games.EditButton);
        Games.ScrollView.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0;
        host.Step();
        var first = Rows(Games)[0];
        var view = Games.ScrollView.Children[0].Transform;
        // Checks the starting point: the first row lies wholly above the view, otherwise the test
        // would pass without any scrolling.
        Assert.True(first.Transform.WorldRect.YMin > view.WorldRect.YMax);
        first.GetComponent<EditGameListItem>()!.FocusPrimaryInputField();
        // F2 stands in for the touch keyboard, which this device was not set up to support.
        host.PressKey(Key.F2);
        Assert.Equal(ScrollViewState.Typing, Games.CurScrollViewState);
        // Coming from above, the row stops with the upper edges aligned, the mirror image of a row
        // coming from below. The view is held as a transform, so its rectangle is read again here,
        // after the list has been resized.
        Assert.Equal(view.WorldRect.YMax, first.Transform.WorldRect.YMax, 2);
    }

    [Fact]
    public void A_row_already_in_view_does_not_move_when_the_keyboard_comes_up()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, 3, d => d.TouchKeyboardSupported = true);
        host.Tap(Games.EditButton);
        var first = Rows(Games)[0];
        var before = first.Transform.WorldRect;
        first.GetComponent<EditGameListItem>()!.FocusPrimaryInputField();
        host.Device.TouchKeyboardVisible = true;
        host.Step();
        host.Step();
        Assert.Equal(ScrollViewState.Typing, Games.CurScrollViewState);
        // Compared without a tolerance: a row that already fits must not shift at all.
        Assert.Equal(before, first.Transform.WorldRect);
    }

    [Fact]
    public void On_the_desktop_F2_simulates_the_keyboard_with_its_height()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, 2);
        host.Tap(Games.EditButton);
        host.PressKey(Key.F2);
        Assert.Equal(ScrollViewState.Typing, Games.CurScrollViewState);
        // The simulated height follows the window: 432 at the starting size, 324 once it is 1280
        // by 720. The resize comes while the keyboard is down, so the next F2 works out the height
        // anew.
        Assert.Equal(432, Games.ScrollView.Transform.OffsetMin.Y);
        host.PressKey(Key.F2);
        Assert.Equal(ScrollViewState.Editing, Games.CurScrollViewState);
        host.Resize(1280, 720);
        host.PressKey(Key.F2);
        Assert.Equal(324, Games.ScrollView.Transform.OffsetMin.Y);
    }

    [Fact]
    public void Deleting_a_row_rebuilds_the_list_and_cancel_brings_the_game_back()
    {
        using var dir = new TempDirectory();
        using var host = StartWith(dir, 3);
        host.Tap(Games.EditButton);
        host.Tap(Rows(Games)[1].FindChild("MainLine/DeleteButton")!);
        // The list is still in editing mode after the deletion, so the names are read from the
        // input fields.
        Assert.Equal(["Game 1", "Game 3"], Rows(Games).Select(r => r.GetComponent<EditGameListItem>()!.GameNameInputField.Value));
        host.Tap(Games.FooterPanel.FindChild("CancelButton")!);
        // The deletion stays provisional until it is saved, so Cancel brings back "Game 2" in its
        // old place.
        Assert.Equal(["Game 1", "Game 2", "Game 3"], GameNames());
    }
}
