/*
 * Exercises the folding panels inside editing rows: their opening and layout, the quick start, the
 * reorder arrows, and the splits panel, whose import and export end in a warning. Most tests seed
 * a directory, enter editing mode and work the rows through RowDriver, which scrolls a part into
 * view before tapping it. Results are read both from the row's components and from Store.Userdata,
 * which shows whether an action touched the data or just the screen. A last test checks the
 * dropdown trigger on objects it builds itself.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;

namespace Quillrun.Tests.Screens;

/// <summary>The folding panels of the editing rows and the splits-sharing panel they carry.</summary>
public sealed class RowPanelsTests
{
    private static GamesPanel Games => Manager.GamesPanel;

    /// <summary>
    /// Seeds, starts and leaves the list in editing mode. The caller owns the returned host and
    /// must dispose it.
    /// </summary>
    private static HeadlessHost StartEditingGames(TempDirectory dir, params UserDataGame[] games)
    {
        Seed(dir.Path, data => data.games.AddRange(games));
        var host = Start(dir.Path);
        host.Tap(Games.EditButton);
        return host;
    }

    /// <summary>
    /// Finds the row again on every call, which matters after a rebuild, when components fetched
    /// earlier no longer belong to the list.
    /// </summary>
    private static EditGameListItem GameRow(int i) => Rows(Games)[i].GetComponent<EditGameListItem>()!;

    /// <summary>Whether a label shows all of its text: on its lines when it wraps, on its one line otherwise.</summary>
    private static bool ShowsWhole(Text text) => text.Wrap
        ? text.PreferredHeight <= text.RectTransform.Rect.Height + 0.5f
        : text.PreferredWidth <= text.RectTransform.Rect.Width + 0.5f;

    /// <summary>The captions and button labels of a row's opened panels that do not show whole.</summary>
    private static IEnumerable<string> CutLabels(HeadlessHost host, PanelController panel, SceneObject row, params string[] panels)
    {
        foreach (var name in panels) host.Open(panel, row, name);
        // The layout has to settle after the panels open, because labels are measured against
        // their rectangles.
        host.Step();
        // The query is lazy and measures when it is enumerated, so callers must consume it while
        // the row is still on screen. Hidden and empty labels are left out, and so is text inside
        // input fields, which may be longer than its field.
        return panels.SelectMany(name => row.FindChild(name)!.GetComponentsInChildren<Text>())
            .Where(t => t.Owner.ActiveInHierarchy && t.Value.Length > 0 && t.Owner.GetComponentInParent<InputField>() is null && !ShowsWhole(t))
            .Select(t => t.Value);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Dutch")]
    [InlineData("French")]
    [InlineData("German")]
    [InlineData("Italian")]
    [InlineData("Japanese")]
    [InlineData("Polish")]
    [InlineData("Portuguese")]
    [InlineData("Russian")]
    [InlineData("Spanish")]
    public void Every_caption_and_button_of_the_row_panels_shows_whole_in_a_narrow_window(string language)
    {
        using var dir = new TempDirectory();
        var game = Game("Celeste", 2, "Any%");
        // A blank second category gives the categories list a row that offers the quick start,
        // next to the one made from "Any%".
        game.categories.Add(new UserDataCategory());
        Seed(dir.Path, data => data.games.AddRange([new UserDataGame(), game]));
        using var host = Start(dir.Path, language, width: 540, height: 960);
        host.DismissAlerts();
        host.Tap(Games.EditButton);
        // ToList takes the measurements now, before Cancel replaces the editing rows.
        var cut = CutLabels(host, Games, Rows(Games)[0], "QuickstartPanel", "SplitsIOPanel").ToList();
        // A tap on a row opens its categories in viewing mode, so the edit is ended first.
        host.Tap(RowDriver.Footer(Games, "CancelButton"));
        host.Tap(Rows(Games)[1]);
        var cats = Manager.CatsPanel;
        host.Tap(cats.EditButton);
        cut.AddRange(CutLabels(host, cats, Rows(cats)[0], "CatMiscPanel", "SplitsIOPanel"));
        cut.AddRange(CutLabels(host, cats, Rows(cats)[1], "QuickstartPanel"));
        Assert.Empty(cut);
    }

    [Fact]
    public void A_header_opens_and_shuts_its_body_and_turns_its_arrow()
    {
        using var dir = new TempDirectory();
        using var host = StartEditingGames(dir, Game("Celeste"));
        var row = Rows(Games)[0];
        var panel = row.FindChild("QuickstartPanel")!.GetComponent<ExpandingPanel>()!;
        // Measured while shut, as the base for both later checks: open, the row must be this
        // height plus the body's, and shut again exactly this height.
        var heightShut = row.Transform.Rect.Height;
        Assert.Equal((false, false, 180f), (panel.IsExpanded, panel.BodyPanel.ActiveSelf, panel.ArrowImage.Transform.LocalRotation));

        // The row has to grow downwards, so its upper edge is remembered and compared after
        // opening.
        var top = row.Transform.WorldRect.YMax;
        host.Tap(row.FindChild("QuickstartPanel/HeaderButton")!);
        host.Step();
        Assert.Equal(top, row.Transform.WorldRect.YMax, 2);
        Assert.Equal((true, true, 90f), (panel.IsExpanded, panel.BodyPanel.ActiveSelf, panel.ArrowImage.Transform.LocalRotation));
        // The body opens below the header and the row grows by it, so the list reflows.
        Assert.True(panel.BodyPanel.Transform.WorldRect.YMax <= row.FindChild("QuickstartPanel/HeaderButton")!.Transform.WorldRect.YMin + 0.01f);
        Assert.Equal(heightShut + panel.BodyPanel.Transform.Rect.Height, row.Transform.Rect.Height, 2);

        // Expand on an open panel leaves it open, and Collapse on a shut one leaves it shut;
        // unlike the header, neither toggles.
        panel.Expand();
        Assert.True(panel.IsExpanded);
        // Press rather than Tap, since the header may have to be scrolled into view now that the
        // row is taller.
        host.Press(Games, row.FindChild("QuickstartPanel/HeaderButton")!);
        host.Step();
        Assert.Equal((false, false, 180f), (panel.IsExpanded, panel.BodyPanel.ActiveSelf, panel.ArrowImage.Transform.LocalRotation));
        Assert.Equal(heightShut, row.Transform.Rect.Height, 2);
        panel.Collapse();
        Assert.False(panel.BodyPanel.ActiveSelf);
    }

    [Fact]
    public void Hiding_keeps_a_panel_open_and_a_shown_quick_start_starts_with_empty_count_and_time()
    {
        using var dir = new TempDirectory();
        using var host = StartEditingGames(dir, Game("Celeste"));
        var quick = GameRow(0).QuickstartPanel;
        var panel = quick.GetComponent<ExpandingPanel>()!;
        panel.Expand();
        // Filled in beforehand, so that it can be seen which fields are cleared and when.
        quick.SegCountInputField.Value = "3";
        quick.PBInputField.Value = "1:00";
        quick.CatNameInputField!.Value = "Any%";
        quick.Hide();
        quick.Collapse(); // hidden: leaves its fields alone
        // Count and time survive hiding; it is the later Show that empties them. The category name
        // and the open state outlast both.
        Assert.Equal(("3", "1:00", false), (quick.SegCountInputField.Value, quick.PBInputField.Value, panel.IsVisible()));
        panel.Show();
        Assert.Equal(("", "", "Any%", true), (quick.SegCountInputField.Value, quick.PBInputField.Value, quick.CatNameInputField.Value, panel.IsExpanded));
    }

    [Fact]
    public void An_inactive_reorder_arrow_ignores_presses_and_an_active_one_moves_its_row()
    {
        using var dir = new TempDirectory();
        using var host = StartEditingGames(dir, Game("A"), Game("B"));
        var up = GameRow(1).UpButton;
        Assert.Equal((1, true), (up.ItemIndex, up.IsUpButton));
        // The second argument switches the arrow on or off. The same button is set up twice with
        // the same index, so the flag is what separates the two presses.
        up.Init(1, false);
        host.Press(Games, up.Owner);
        Assert.Equal(["A", "B"], Store.Userdata.games.Select(g => g.name));
        up.Init(1, true);
        host.Press(Games, up.Owner);
        // The move reaches the data in memory at once, with no Save.
        Assert.Equal(["B", "A"], Store.Userdata.games.Select(g => g.name));
    }

    [Fact]
    public void The_splits_panel_enables_import_only_with_a_run_id_and_every_button_shows_the_same_warning()
    {
        using var dir = new TempDirectory();
        using var host = StartEditingGames(dir, Game("Celeste"));
        var row = GameRow(0);
        var splits = row.SplitsIOPanel;
        host.Open(Games, row.Owner, "SplitsIOPanel");
        Assert.Equal((false, false, false), (splits.ImportButton.Interactable, splits.TickImage.ActiveSelf, splits.ExportPanel.ActiveSelf));

        host.Press(Games, splits.RunIDInputField.Owner);
        host.Type("abc1");
        // Import follows the text as it is typed, before Enter ends the edit, and goes off again
        // when the field is emptied.
        Assert.True(splits.ImportButton.Interactable);
        host.PressKey(Key.A, KeyModifiers.Control);
        host.PressKey(Key.Backspace);
        Assert.False(splits.ImportButton.Interactable);
        host.Type("abc1");
        host.PressKey(Key.Enter);

        // The stored file is read before the press, so that the comparison below can show that
        // importing wrote nothing.
        var before = File.ReadAllBytes(Path.Combine(dir.Path, "user.dat"));
        host.Press(Games, splits.ImportButton.Owner);
        var alert = (AlertDialog)Assert.Single(Manager.Dialogs);
        Assert.Equal(("Warning", SplitsIOPanel.DisabledWarning), (alert.HeaderText.Value, alert.StaticBodyText.Value));
        Assert.Contains("disabled", SplitsIOPanel.DisabledWarning);
        Assert.Equal(["OK"], Texts(alert.ButtonPanel).Where(t => t.Length > 0));
        // Back closes the alert and not the edit, so the run ID is still in its field afterwards.
        host.PressBack();
        Assert.Empty(Store.Userdata.games[0].categories);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir.Path, "user.dat")));
        Assert.Equal("abc1", splits.RunIDInputField.Value);
    }

    [Fact]
    public void A_quick_start_collapses_and_resets_the_splits_panel()
    {
        using var dir = new TempDirectory();
        using var host = StartEditingGames(dir, Game("Celeste"));
        var row = GameRow(0);
        var splits = row.SplitsIOPanel;
        host.Open(Games, row.Owner, "SplitsIOPanel");
        host.Fill(Games, splits.RunIDInputField, "abc1");
        host.Open(Games, row.Owner, "QuickstartPanel");
        // Fill ends with Enter, and that finished count sets off the quick start.
        host.Fill(Games, row.QuickstartPanel.SegCountInputField, "2");
        Assert.False(splits.GetComponent<ExpandingPanel>()!.IsExpanded);
        Assert.Equal(("", false), (splits.RunIDInputField.Value, splits.ImportButton.Interactable));
        Assert.True(splits.Owner.ActiveSelf, "the panel stays until the next rebuild");
        host.Tap(RowDriver.Footer(Games, "SaveButton"));
        host.Tap(Games.EditButton);
        // Save and Edit have rebuilt the rows, so the row is looked up again instead of using the
        // one held from before.
        Assert.False(GameRow(0).SplitsIOPanel.Owner.ActiveSelf);
    }

    [Fact]
    public void Category_rows_with_segments_offer_export_which_warns_as_import_does()
    {
        using var dir = new TempDirectory();
        Seed(dir.Path, data => data.games.Add(Game("Celeste", 0, "Any%", "100%")));
        // Seed works on what the directory already holds, so this second call finds the game added
        // by the first. One category gets a segment and the other stays without.
        Seed(dir.Path, data => data.games[0].categories[0].segments.Add(new UserDataSegment()));
        using var host = Start(dir.Path);
        host.Tap(Rows(Games)[0]);
        var cats = Manager.CatsPanel;
        host.Tap(cats.EditButton);
        var (withSegs, without) = (Rows(cats)[0].GetComponent<EditCatListItem>()!, Rows(cats)[1].GetComponent<EditCatListItem>()!);
        Assert.Equal((true, false), (withSegs.SplitsIOPanel.ExportPanel.ActiveSelf, without.SplitsIOPanel.ExportPanel.ActiveSelf));
        // The two panels exclude each other here: the category with a segment offers export, the
        // empty one the quick start.
        Assert.Equal((false, true), (withSegs.QuickstartPanel.Owner.ActiveSelf, without.QuickstartPanel.Owner.ActiveSelf));

        host.Open(cats, withSegs.Owner, "SplitsIOPanel");
        host.Press(cats, withSegs.SplitsIOPanel.ExportPanel.FindChild("ExportButton")!);
        var alert = (AlertDialog)Assert.Single(Manager.Dialogs);
        Assert.Equal(SplitsIOPanel.DisabledWarning, alert.StaticBodyText.Value);
        // The warning is all that export does; the segment is still there.
        Assert.Single(Store.Userdata.games[0].categories[0].segments);
    }

    [Fact]
    public void A_dropdown_trigger_hands_every_listener_the_dropdown_that_changed()
    {
        using var host = Start();
        var heard = new List<(Dropdown, int)>();
        // Puts the dropdown and its trigger on one object, so that a change can be traced to its
        // source, and adds it to the scene.
        Dropdown Make(string name)
        {
            var obj = new SceneObject(name);
            var dropdown = obj.AddComponent<Dropdown>();
            dropdown.AddOptions(["a", "b", "c"]);
            var trigger = obj.AddComponent<DropdownTrigger>();
            trigger.onValueChanged.AddListener((d, i) => heard.Add((d, i)));
            // Records the negated index, so the two listeners can be told apart in the list.
            trigger.onValueChanged.AddListener((d, i) => heard.Add((d, -i)));
            obj.SetParent(host.Player.Root);
            return dropdown;
        }
        var (first, second) = (Make("First"), Make("Second"));
        second.Value = 2;
        first.Value = 1;
        // No step is run in between, so the listeners are called during the assignment itself, in
        // the order they were added. Changing the second dropdown first shows that each trigger
        // reports its own.
        Assert.Equal([(second, 2), (second, -2), (first, 1), (first, -1)], heard);
    }
}
