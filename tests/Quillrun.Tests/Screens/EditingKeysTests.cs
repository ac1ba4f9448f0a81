/*
 * Drives the editing lists through a headless host and checks what the keys do to the focused
 * field, the stored records and the list's state. The category tests enter through
 * StartEditingCats, which seeds a data file, starts the app on it and taps its way to the editing
 * list; the other two start on the games list. Cats and Records go through the static Manager and
 * Store, so a host has to be running before either is read. Where a save matters, the app is
 * started again on the same directory to see what the file holds.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>The desktop's keys in the editing lists: Tab, Shift+Tab, Enter, Ctrl+S and the back key.</summary>
public sealed class EditingKeysTests
{
    /// <summary>
    /// Looked up on each use instead of being kept, so it follows the app when a test starts it a
    /// second time.
    /// </summary>
    private static CatsPanel Cats => Manager.CatsPanel;
    /// <summary>
    /// The first game's categories only; throws when no game is stored.
    /// </summary>
    private static List<UserDataCategory> Records => Store.Userdata.games[0].categories;

    /// <summary>
    /// Seeding comes before the start because the app is to find the game in its file. The caller
    /// disposes the host, and declares the directory first so that it outlives the host.
    /// </summary>
    private static HeadlessHost StartEditingCats(TempDirectory dir, UserDataGame game)
    {
        Seed(dir.Path, data => data.games.Add(game));
        var host = Start(dir.Path);
        host.Tap(Rows(Manager.GamesPanel)[0]);
        host.Tap(Cats.EditButton);
        return host;
    }

    private static InputField? Focused(HeadlessHost host) => host.Player.Events.Focused?.GetComponent<InputField>();

    [Fact]
    public void Tab_walks_the_shown_fields_in_list_order_round_the_ends_and_each_step_ends_an_edit()
    {
        // The zero leaves both categories without segments. The one added to the first is what
        // hides that row's quick start, so the two rows offer different fields.
        var game = Game("Celeste", 0, "Any%", "100%");
        game.categories[0].segments.Add(new UserDataSegment());
        using var dir = new TempDirectory();
        using var host = StartEditingCats(dir, game);
        var (first, second) = (Rows(Cats)[0].GetComponent<EditCatListItem>()!, Rows(Cats)[1].GetComponent<EditCatListItem>()!);
        host.Open(Cats, second.Owner, "QuickstartPanel");
        // Shown: the first row's name (its quick start is hidden, its folded panels keep their fields out), the second's name, count and time.
        InputField[] order = [first.CatNameInputField, second.CatNameInputField, second.QuickstartPanel.SegCountInputField, second.QuickstartPanel.PBInputField];

        host.Press(Cats, first.CatNameInputField.Owner);
        var walked = new List<InputField?> { Focused(host) };
        // Four steps from the first field give five entries, the last being the first field again.
        for (var i = 0; i < order.Length; i++)
        {
            host.PressKey(Key.Tab);
            walked.Add(Focused(host));
        }
        Assert.Equal([.. order, order[0]], walked);
        host.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Same(order[^1], Focused(host));

        // Goes from the time back to the count, so the Tab after the typing has an edit to end as
        // well as a field to reach.
        host.PressKey(Key.Tab, KeyModifiers.Shift);
        host.Type("3");
        host.PressKey(Key.Tab);
        Assert.Equal(3, Records[1].segments.Count);
        Assert.Same(second.QuickstartPanel.PBInputField, Focused(host));
        // The event system's focus and the field's own flag are checked separately: the next field
        // must be ready for typing, not merely selected.
        Assert.True(second.QuickstartPanel.PBInputField.IsFocused);
    }

    [Fact]
    public void Enter_ends_the_edit_as_leaving_the_field_does()
    {
        using var dir = new TempDirectory();
        using var host = StartEditingCats(dir, Game("Celeste", 0, "Any%"));
        var row = Rows(Cats)[0].GetComponent<EditCatListItem>()!;
        host.Press(Cats, row.CatNameInputField.Owner);
        host.PressKey(Key.A, KeyModifiers.Control);
        host.Type("Glitchless");
        // A category's name reaches its record only when the edit ends, so the old one still
        // stands after the typing.
        Assert.Equal("Any%", Records[0].name);
        host.PressKey(Key.Enter);
        Assert.Equal("Glitchless", Records[0].name);
        Assert.False(row.HasFocusedInputField());
        Assert.Null(Cats.GetFocusedInputField());
    }

    [Fact]
    public void Ctrl_S_saves_with_the_field_being_edited_and_not_while_an_alert_covers_the_list()
    {
        using var dir = new TempDirectory();
        using (var host = StartEditingCats(dir, Game("Celeste", 0, "Any%")))
        {
            var row = Rows(Cats)[0].GetComponent<EditCatListItem>()!;
            // Puts an alert over the list, so the Ctrl+S that follows must leave the list in
            // editing mode.
            row.OnClickSplitsIOImportButton();
            host.PressKey(Key.S, KeyModifiers.Control);
            Assert.Equal(ScrollViewState.Editing, Cats.CurScrollViewState);
            host.DismissAlerts();

            host.Press(Cats, row.CatNameInputField.Owner);
            host.PressKey(Key.A, KeyModifiers.Control);
            host.Type("Glitchless");
            // A key press alone brings no character: the name checked below has no extra letter.
            host.PressKey(Key.S);
            // Pressed with the field still focused, so saving has to take in the unfinished edit
            // first.
            host.PressKey(Key.S, KeyModifiers.Control);
            Assert.Equal(ScrollViewState.Viewing, Cats.CurScrollViewState);
            // Saving replaces the editing rows by viewing ones, hence the new look-up with the
            // other component.
            Assert.Equal("Glitchless", Rows(Cats)[0].GetComponent<CatListItem>()!.NameText.Value);
        }
        using (Start(dir.Path)) Assert.Equal("Glitchless", Records[0].name);
    }

    [Fact]
    public void The_back_key_ends_a_field_edit_first_and_then_cancels()
    {
        using var dir = new TempDirectory();
        using var host = StartEditingCats(dir, Game("Celeste", 0, "Any%"));
        var row = Rows(Cats)[0].GetComponent<EditCatListItem>()!;
        // This edit is complete before the field is pressed again. The first back key therefore
        // ends only the second edit, and the cancel has to undo the first one too.
        host.Fill(Cats, row.CatNameInputField, "Glitchless");
        host.Press(Cats, row.CatNameInputField.Owner);
        host.PressBack();
        Assert.Equal(ScrollViewState.Editing, Cats.CurScrollViewState);
        host.PressBack();
        Assert.Equal((ScrollViewState.Viewing, "Any%"), (Cats.CurScrollViewState, Records[0].name));
        Assert.Contains("CatsPanel.OnClickAndroidBackButton Editing", host.LogLines);
    }

    [Fact]
    public void The_back_key_while_a_first_game_is_being_added_cancels_instead_of_quitting()
    {
        using var host = Start();
        host.DismissAlerts();
        var games = Manager.GamesPanel;
        host.Tap(games.AddButton);
        // Typed without pressing a field: the added row already has the focus.
        host.Type("Celeste");
        host.PressBack();
        host.PressBack();
        Assert.Equal(0, host.Device.QuitRequests);
        Assert.Empty(Store.Userdata.games);
        Assert.False(games.FooterPanel.ActiveSelf);
        Assert.True(games.EmptyText.Owner.ActiveSelf);
        // With the list viewing again, the third press is the first that may ask to quit.
        host.PressBack();
        Assert.Equal(1, host.Device.QuitRequests);
    }

    [Fact]
    public void A_field_that_takes_the_focus_off_screen_is_scrolled_into_view()
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data => data.games.AddRange(Enumerable.Range(1, 20).Select(i => Game("Game " + i, 0, "Any%"))));
        using var host = Start(dir.Path);
        var games = Manager.GamesPanel;
        host.Tap(games.EditButton);
        var view = games.ScrollView.Children[0].Transform;
        // Both edges must lie inside the view; the hundredth allows for rounding.
        bool Visible(SceneObject o) => o.Transform.WorldRect.YMin >= view.WorldRect.YMin - 0.01f && o.Transform.WorldRect.YMax <= view.WorldRect.YMax + 0.01f;

        host.Tap(Rows(games)[0].GetComponent<EditGameListItem>()!.GameNameInputField.Owner);
        // Stepping back from the first row wraps round to the last of twenty, which lies outside
        // the view until it is scrolled.
        host.PressKey(Key.Tab, KeyModifiers.Shift);
        var last = Rows(games)[^1].GetComponent<EditGameListItem>()!.GameNameInputField;
        Assert.True(last.IsFocused);
        Assert.True(Visible(last.Owner));

        host.PressKey(Key.Enter);
        host.Tap(games.AddButton);
        host.Step();
        var added = Rows(games)[^1].GetComponent<EditGameListItem>()!.GameNameInputField;
        Assert.True(added.IsFocused);
        Assert.True(Visible(added.Owner));
    }
}
