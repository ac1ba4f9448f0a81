/*
 * Runs the whole app without a window and works the icon picker by taps, keys, gallery picks and
 * dropped files. StartWith seeds a data directory and starts a host on it; OpenPicker then puts a
 * list into editing mode and taps a row's icon. Viewing mode shows user icons followed by built-in
 * ones and a tap chooses, while editing mode lists the user icons and a tap deletes. Results are
 * read from the picker, the store's tree in memory and the saved file. Pictures load off the loop,
 * so those tests step frames until a condition holds.
 */
using Quillrun.Engine;
using ScreenId = Quillrun.Screens;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Support.AppFixture;
using static Quillrun.Tests.Icons.IconFixture;

namespace Quillrun.Tests.Icons;

/// <summary>The icon picker driven as a person would, from the editing rows of the list screens.</summary>
public sealed class IconPickerTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    /// <summary>
    /// Runs after the test method has ended and its host, held by a using declaration, has been
    /// disposed, so the directory is no longer in use by the app.
    /// </summary>
    public void Dispose() => _dir.Dispose();

    private static int BuiltInCount => BuiltInIcons.All.Count;

    /// <summary>One game "Celeste" with two categories of three segments, and <paramref name="userIcons"/> user icons.</summary>
    private HeadlessHost StartWith(int userIcons = 0, Action<UserData>? more = null, int width = 1080, int height = 1920)
    {
        // The callback more runs last, so it can refer to the seeded icons and games and overwrite
        // their fields.
        Seed(_dir.Path, data =>
        {
            data.hasSeenScreenlockWarning = true;
            // The red part cycles through seven values, from 0 to 6/7. Icons may therefore look
            // alike, but their names are fresh and tell them apart.
            for (var i = 0; i < userIcons; i++) data.icons.Add(Entry(new Color(i % 7 / 7f, 0.5f, 0.8f)));
            data.games.Add(Game("Celeste", 3, "Any%", "100%"));
            data.games.Add(Game("Super Metroid", 3, "Any%"));
            more?.Invoke(data);
        });
        return Start(_dir.Path, width: width, height: height);
    }

    /// <summary>
    /// Parses user.dat from disk, to set what has been saved against Store.Userdata, which may hold
    /// unsaved edits.
    /// </summary>
    private static UserData FileTree(HeadlessHost host) =>
        UserDataReader.Read(File.ReadAllBytes(Path.Combine(host.DataDirectory, "user.dat")));

    private static IconPicker Picker => Manager.IconPicker;

    /// <summary>
    /// Searches the page now shown. Single throws if the icon is on another page, so callers must
    /// be on the right one.
    /// </summary>
    private static IconButton ButtonOf(string name) => Buttons(Picker).Single(b => b.IconName == name);

    [Fact]
    public void TheArrowsWalkTheIconsWithAVisibleMarkAndEnterChoosesOne()
    {
        using var host = StartWith();
        host.OpenPicker(Manager.GamesPanel, 0);
        // The game carries the first icon, "0", so choosing the second one proves that the record
        // changed.
        var second = Buttons(Picker)[1];
        bool Marked() => second.Owner.FindChild(ChildNames.FocusMark) is { ActiveSelf: true };
        // The number of presses before the grid takes focus is left open, up to twelve. The mark
        // may not exist yet, which the pattern in Marked treats as not marked.
        for (var i = 0; i < 12 && !Marked(); i++) host.PressKey(Key.Down);
        Assert.True(Marked());

        host.PressKey(Key.Enter);
        Assert.False(Picker.IsShowing);
        Assert.Equal(second.IconName, Store.Userdata.games[0].icon);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void ViewingModeOffersAddWithoutUserIconsAndEditWithThem(int userIcons)
    {
        using var host = StartWith(userIcons);
        host.OpenPicker(Manager.GamesPanel, 0);

        Assert.Equal((userIcons == 0, userIcons > 0), (Picker.AddButton.ActiveSelf, Picker.EditButton.ActiveSelf));
        Assert.True(Picker.BackButton.ActiveSelf);
        Assert.False(Picker.DoneEditButton.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void APageFillsTheGridWhateverTheWindow(int width, int height)
    {
        // With 500 user icons the first page is certain to be full, which the measurements below
        // rely on. The picker opens on the default icon's page, behind the user icons, so it is
        // first paged back to the start.
        using var host = StartWith(500, width: width, height: height);
        host.Player.MaxScale = 0.5f;
        host.OpenPicker(Manager.GamesPanel, 0);
        while (Picker.PagePrevButton.ActiveSelf) host.Tap(Picker.PagePrevButton);
        host.Step();

        var view = Picker.ScrollView.GetComponent<ScrollRect>()!.Viewport.WorldRect;
        var cells = Picker.ContentPanel.Children;
        Assert.Equal(Picker.SpritesPerPage, cells.Count);
        var last = cells[^1].Transform.WorldRect;
        // Y grows upwards, so YMin is the lower edge. Half a unit is allowed for rounding.
        Assert.True(last.YMin >= view.YMin - 0.5f, $"the last cell {last} reaches under the view {view}");
        // Another row would not fit: the page leaves less than a cell free.
        Assert.True(last.YMin - view.YMin < last.Height + Theme.Margin, $"a page leaves {last.YMin - view.YMin} units under its last row");
    }

    [Fact]
    public void TheCurrentIconsPageOpensWithTheIconHighlighted()
    {
        // Index 60 is the 61st built-in icon, despite the variable's name. Behind five user icons
        // it stands at position 65 of the joined list.
        var sixtieth = BuiltInIcons.All[60].Name;
        using var host = StartWith(5, d => d.games[0].icon = sixtieth);

        host.OpenPicker(Manager.GamesPanel, 0);

        var perPage = Picker.SpritesPerPage;
        // Rounds up to whole pages. With 88 cells to a page and, say, 70 built-in icons, (5 + 70 +
        // 87) / 88 gives 1 page, and position 65 lies on page 65 / 88 + 1 = 1.
        var pages = (5 + BuiltInCount + perPage - 1) / perPage;
        Assert.Equal($"{65 / perPage + 1} / {pages}", Picker.PageNumberText.Value);
        Assert.Equal(sixtieth, Assert.Single(Buttons(Picker), b => b.IsSelected).IconName);
        Assert.Equal(65 % perPage, Buttons(Picker).FindIndex(b => b.IsSelected));
        Assert.Equal(65 >= perPage, Picker.PagePrevButton.ActiveSelf);
        Assert.Equal(65 / perPage < pages - 1, Picker.PageNextButton.ActiveSelf);
    }

    [Fact]
    public void ANameNoIconHasOpensTheFirstPageWithNothingHighlighted()
    {
        // No icon is called "gone", so there is no page to jump to and the list opens at its
        // start, where the user icon comes first.
        using var host = StartWith(1, d => d.games[0].icon = "gone");

        host.OpenPicker(Manager.GamesPanel, 0);

        Assert.StartsWith("1 / ", Picker.PageNumberText.Value);
        Assert.DoesNotContain(Buttons(Picker), b => b.IsSelected);
        Assert.False(Picker.PagePrevButton.ActiveSelf);
        Assert.Equal(Store.Userdata.icons[0].name, Buttons(Picker)[0].IconName);
    }

    /// <summary>At 1080 by 1920 a page is a grid of 8 by 11 cells.</summary>
    [Theory]
    [InlineData(176, new[] { 88, 88 })]
    [InlineData(177, new[] { 88, 88, 1 })]
    public void PagesHoldAWholeGridUserIconsFirst(int total, int[] perPage)
    {
        // User icons make up the difference to a fixed total, so the page sizes hold whatever the
        // number of built-in icons. 176 fills two pages of 88 exactly, and 177 puts one icon on a
        // third.
        using var host = StartWith(total - BuiltInCount);
        host.OpenPicker(Manager.GamesPanel, 0);
        // The default icon comes after the user icons, on a later page.
        while (Picker.PagePrevButton.ActiveSelf) host.Tap(Picker.PagePrevButton);

        // Gathers the names page by page; comparing them with the joined list shows that paging
        // neither drops, repeats nor reorders an icon.
        var seen = new List<string>();
        for (var page = 0; page < perPage.Length; page++)
        {
            Assert.Equal($"{page + 1} / {perPage.Length}", Picker.PageNumberText.Value);
            Assert.Equal(perPage[page], Picker.ContentPanel.Children.Count);
            seen.AddRange(Buttons(Picker).Select(b => b.IconName));
            Assert.Equal(page < perPage.Length - 1, Picker.PageNextButton.ActiveSelf);
            if (Picker.PageNextButton.ActiveSelf) host.Tap(Picker.PageNextButton);
        }
        var expected = Store.UserIcons.Concat(Store.SystemIcons).Select(s => s.Name);
        Assert.Equal(expected, seen);
        host.Tap(Picker.PagePrevButton);
        Assert.Equal($"{perPage.Length - 1} / {perPage.Length}", Picker.PageNumberText.Value);
    }

    [Theory]
    [InlineData(700, 6)]
    [InlineData(699, 5)]
    [InlineData(140, 2)]
    public void GridCellsAreSquaresNarrowerThan140(float width, int perRow)
    {
        // A row gets one cell more than the whole number of times 140 fits. 699 holds 140 four
        // times, so five cells of 139.8; 700 holds it five times, so six of about 116.7. The extra
        // cell keeps the edge below 140 even when the width divides evenly.
        var edge = IconPicker.CellEdge(width, 140);
        Assert.Equal(width / perRow, edge, 3);
        Assert.True(edge < 140);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void TheGridShowsAsManyCellsToARowAsTheRuleGivesAlsoAfterAResize(int width, int height)
    {
        using var host = StartWith();
        host.OpenPicker(Manager.GamesPanel, 0);
        // The window changes while the picker is open, so the grid has to work out its columns
        // again, and the step lets the layout run.
        host.Resize(width, height);
        host.Step();

        var grid = Picker.ContentPanel.GetComponent<GridLayoutGroup>()!;
        // Padding is not available to cells, so it is taken off before the column rule is applied.
        var w = Picker.ContentPanel.Transform.Rect.Width - grid.Padding.Horizontal;
        Assert.Equal((int)(w / 140) + 1, grid.ColumnCount);
        Assert.Equal(w / grid.ColumnCount, grid.CellSize.X, 2);
    }

    [Fact]
    public void AFingerBetweenTwoIconsScrollsTheGridToo()
    {
        using var host = StartWith(100);
        host.OpenPicker(Manager.GamesPanel, 0);
        host.Tap(Picker.EditButton);
        var view = Picker.ScrollView.Transform.WorldRect;
        // Picks a cell that the middle line of the view crosses, so the touch begins well inside
        // the scroll area.
        var cell = Buttons(Picker).Select(b => b.Owner.Transform.WorldRect).First(r => r.YMin < view.Center.Y && r.YMax > view.Center.Y);
        var top = Picker.ContentPanel.Transform.WorldRect.YMax;

        var from = new System.Numerics.Vector2(cell.XMax, cell.Center.Y); // the seam between two cells
        host.PointerDown(from);
        // Eight moves of 20 units, 16 ms apart, drag the finger up by 160.
        for (var step = 1; step <= 8; step++)
        {
            host.Advance(TimeSpan.FromMilliseconds(16));
            host.PointerMove(from + new System.Numerics.Vector2(0, 20 * step));
        }
        host.PointerUp(from + new System.Numerics.Vector2(0, 160));

        // Asks for more than 100 of the 160 units, leaving room for the distance a drag may need
        // before it begins to scroll.
        Assert.True(Picker.ContentPanel.Transform.WorldRect.YMax > top + 100, "the grid did not follow the finger");
        Assert.Empty(Manager.Dialogs);
    }

    public static TheoryData<ScreenId> ListScreens => new() { ScreenId.Games, ScreenId.Categories, ScreenId.Segments };

    /// <summary>
    /// Gets to a list by tapping rows as a user would. The segments are those of the second
    /// category, "100%", which the record lookup in the choosing test depends on.
    /// </summary>
    private static PanelController Open(HeadlessHost host, ScreenId screen)
    {
        if (screen == ScreenId.Games) return Manager.GamesPanel;
        host.Tap(Rows(Manager.GamesPanel)[0]);
        if (screen == ScreenId.Categories) return Manager.CatsPanel;
        host.Tap(Rows(Manager.CatsPanel)[1]);
        return Manager.SegsPanel;
    }

    /// <summary>Every icon name of the tree, game by game, category by category, segment by segment.</summary>
    private static List<string> AllIcons(UserData tree) =>
        tree.games.SelectMany(g => new[] { g.icon }.Concat(g.categories.SelectMany(c => new[] { c.icon }.Concat(c.segments.Select(s => s.icon))))).ToList();

    [Theory]
    [MemberData(nameof(ListScreens))]
    public void ChoosingAnIconChangesOnlyTheRecordOfItsRowUntilSaved(ScreenId screen)
    {
        using var host = StartWith();
        var panel = Open(host, screen);
        // Taken before the choice, as the reference for both the tree in memory and the file.
        var before = AllIcons(Store.Userdata);

        host.OpenPicker(panel, 1);
        host.Tap(ButtonOf("trophy").Owner);

        Assert.False(Picker.IsShowing);
        var record = screen switch
        {
            ScreenId.Games => Store.Userdata.games[1].icon,
            ScreenId.Categories => Store.Userdata.games[0].categories[1].icon,
            _ => Store.Userdata.games[0].categories[1].segments[1].icon,
        };
        Assert.Equal("trophy", record);
        // Pairs each icon name with its earlier value. Exactly one pair may differ, so a choice
        // that leaked into another record would fail here.
        Assert.Single(AllIcons(Store.Userdata).Zip(before), p => p.First != p.Second);
        Assert.Equal("trophy", Shown(Rows(panel)[1])!.Name);
        Assert.Equal("0", Shown(Rows(panel)[0])!.Name);
        // The file still has the old names: a choice stays in memory until the list is saved.
        Assert.Equal(before, AllIcons(FileTree(host)));

        host.Tap(panel.FooterPanel.FindChild("SaveButton")!);
        Assert.Equal(AllIcons(Store.Userdata), AllIcons(FileTree(host)));
    }

    [Fact]
    public void AnIconNothingCarriesIsDeletedAtOnce()
    {
        using var host = StartWith(2);
        var (unused, other) = (Store.Userdata.icons[0].name, Store.Userdata.icons[1].name);
        host.OpenPicker(Manager.GamesPanel, 0);
        host.Tap(Picker.EditButton);

        host.Tap(ButtonOf(unused).Owner);

        Assert.Empty(Manager.Dialogs);
        Assert.Equal([other], Buttons(Picker).Select(b => b.IconName));
        Assert.Equal([other], Store.Userdata.icons.Select(i => i.name));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void AnIconInUseIsDeletedOnlyAfterTheWarning(int answer, bool deleted)
    {
        // Filled inside the callback, because the icon's name is generated while the data is
        // seeded. StartWith has run the callback by the time it returns.
        string used = "";
        using var host = StartWith(1, d =>
        {
            used = d.icons[0].name;
            (d.games[0].icon, d.games[0].categories[0].segments[0].icon, d.games[1].categories[0].icon) = (used, used, used);
        });
        host.OpenPicker(Manager.GamesPanel, 0);
        host.Tap(Picker.EditButton);

        host.Tap(ButtonOf(used).Owner);

        var alert = (AlertDialog)Assert.Single(Manager.Dialogs);
        // The number in the warning counts the carriers: a game, a segment and a category. Both
        // body texts are joined because the message may be in either.
        Assert.Contains("(3)", alert.StaticBodyText.Value + alert.ScrollingBodyText.Value);
        // The buttons are named by position, and "0" is the one that confirms the deletion.
        host.Tap(alert.ButtonPanel.FindChild(answer.ToString())!);
        Assert.Empty(Manager.Dialogs);
        Assert.Equal(deleted ? 0 : 1, Buttons(Picker).Count);
        Assert.Equal(deleted ? 0 : 3, Store.GetIconReferenceCount(used));

        // The first back press leaves editing mode and the second closes the picker.
        host.PressBack();
        host.PressBack();
        Assert.False(Picker.IsShowing);
        Assert.Equal(deleted ? "0" : used, Shown(Rows(Manager.GamesPanel)[0])!.Name);
    }

    [Fact]
    public void CancellingTheListsEditsUndoesAddedAndDeletedIconsAndChoices()
    {
        string kept = "";
        using var host = StartWith(1, d => kept = d.games[0].icon = d.icons[0].name);
        var png = WriteFile(_dir.File("new.png"), 40, 40, Green);
        host.Gallery.NextPick = png;
        host.OpenPicker(Manager.GamesPanel, 0);
        host.Tap(Picker.EditButton);
        host.Tap(ButtonOf(kept).Owner);
        host.Tap(((AlertDialog)Manager.Dialogs[0]).ButtonPanel.FindChild("0")!);
        host.Tap(Picker.AddButton);
        // The old icon is already gone, so the list is empty until the new one arrives. Checking
        // the name as well rules out taking the old entry for the new.
        host.StepUntil(() => Store.Userdata.icons.Count == 1 && Store.Userdata.icons[0].name != kept, "the added icon");
        host.Tap(Picker.DoneEditButton);
        host.Tap(ButtonOf(Store.Userdata.icons[0].name).Owner);
        Assert.Equal(Store.Userdata.icons[0].name, Store.Userdata.games[0].icon);

        // Cancelling the list has to undo three edits made through the picker: the deletion, the
        // added icon and the choice. The entries, the decoded icons, the record and the visible
        // row are each checked for it.
        host.Tap(Manager.GamesPanel.FooterPanel.FindChild("CancelButton")!);

        Assert.Equal([kept], Store.Userdata.icons.Select(i => i.name));
        Assert.Equal([kept], Store.UserIcons.Select(s => s.Name));
        Assert.Equal(kept, Store.Userdata.games[0].icon);
        Assert.Equal(kept, Shown(Rows(Manager.GamesPanel)[0])!.Name);
    }

    [Fact]
    public void TheBackKeyLeavesEditingFirstThenClosesThePicker()
    {
        using var host = StartWith(1);
        host.OpenPicker(Manager.GamesPanel, 0);
        host.Tap(Picker.EditButton);
        Assert.True(Picker.IsEditing);

        host.PressBack();
        Assert.True(Picker.IsShowing);
        Assert.False(Picker.IsEditing);
        // Back in viewing mode the built-in icons return, with the row's current one highlighted.
        Assert.Contains(Buttons(Picker), b => b.IconName == "0" && b.IsSelected);

        host.PressBack();
        Assert.False(Picker.IsShowing);
        // Closing the picker must not end the editing of the list beneath it.
        Assert.Equal(ScrollViewState.Editing, Manager.GamesPanel.CurScrollViewState);
    }

    [Fact]
    public void APictureFromTheGalleryBecomesADeletableIcon()
    {
        using var host = StartWith();
        var picture = File.ReadAllBytes(WriteFile(_dir.File("wide.png"), 50, 30, Blue));
        // The picked file is a pipe, so its read lasts until the test writes the picture: the overlay is seen while it waits.
        var pipe = _dir.File("wide-pipe.png");
        Fifo.Make(pipe);
        host.Gallery.NextPick = pipe;
        host.OpenPicker(Manager.GamesPanel, 0);

        host.Tap(Picker.AddButton);
        Assert.True(Picker.IsEditing);
        host.Step();
        Assert.True(Manager.ActivityFilter.ActiveSelf);
        // Opening a pipe for writing blocks until something reads from it, so the write is given a
        // time limit instead of hanging the test run.
        Fifo.WithinSeconds(30, () =>
        {
            File.WriteAllBytes(pipe, picture);
            return 0;
        });
        host.StepUntil(() => Store.UserIcons.Count == 1, "the new icon");

        Assert.False(Manager.ActivityFilter.ActiveSelf);
        var button = Assert.Single(Buttons(Picker));
        Assert.Equal(Store.Userdata.icons[0].name, button.IconName);
        var icon = Store.UserIcons[0].Picture;
        // The 50 by 30 picture is centred on a 50 by 50 square, leaving 10 clear rows above and
        // below. Scaled to 96 that is about 19 rows, so (48, 2) is transparent while the centre is
        // blue.
        Assert.Equal((96, 96, Blue, Color.Clear), (icon.Width, icon.Height, icon.GetPixel(48, 48), icon.GetPixel(48, 2)));
        // Starts at the first gallery line and takes five, so the order of the steps is checked
        // along with their wording.
        Assert.Equal(["Gallery access status: Granted", "Selected media content: 1", "Successfully loaded the texture.", "texture is 50 x 50", "bilinear scaled"],
            host.LogLines.SkipWhile(l => !l.StartsWith("Gallery", StringComparison.Ordinal)).Take(5));
        Assert.Empty(Manager.Dialogs);
    }

    [Fact]
    public void ACancelledPickAddsNothing()
    {
        using var host = StartWith();
        host.OpenPicker(Manager.GamesPanel, 0);

        // No pick was set on the gallery, so it answers with an empty selection. The picker has
        // already entered editing mode and stays there.
        host.Tap(Picker.AddButton);
        host.Step();

        Assert.Contains("Selected media content: 0", host.LogLines);
        Assert.Empty(Store.Userdata.icons);
        Assert.True(Picker.IsEditing);
        Assert.False(Manager.ActivityFilter.ActiveSelf);
    }

    [Fact]
    public void AGalleryThatCannotOpenIsLoggedAndAddsNothing()
    {
        using var host = StartWith();
        host.Gallery.NextError = "no file chooser on this desktop";
        host.OpenPicker(Manager.GamesPanel, 0);

        host.Tap(Picker.AddButton);
        host.Step();

        Assert.Contains("Select image from gallery failed with error. Error: no file chooser on this desktop", host.LogLines);
        // The error takes the place of a selection, so no count of selected media may be logged.
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Selected media content", StringComparison.Ordinal));
        Assert.Empty(Store.Userdata.icons);
        Assert.True(Picker.IsEditing);
    }

    /// <summary>The file dialog does not hold the picker: the user may leave editing, or the picker, before choosing.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APictureChosenAfterLeavingEditingShowsInTheViewingPageAndAfterClosingIsDropped(bool pickerClosed)
    {
        using var host = StartWith();
        host.Gallery.NextPick = WriteFile(_dir.File("late.png"), 40, 40, Green);
        // Keeps the gallery's answer back until AnswerHeld, so the user can leave the mode or the
        // picker in between.
        host.Gallery.HoldNextPick = true;
        host.OpenPicker(Manager.GamesPanel, 0);
        host.Tap(Picker.AddButton);
        host.PressBack();
        if (pickerClosed) host.PressBack();

        host.Gallery.AnswerHeld();
        // The log line alone is not enough, since the picture may still be loading. Waiting for
        // the overlay to go keeps the check for an empty list from passing too early.
        host.StepUntil(() => host.LogLines.Contains("Selected media content: 1") && !Manager.ActivityFilter.ActiveSelf, "the answer read");

        if (pickerClosed)
        {
            Assert.Empty(Store.Userdata.icons);
            return;
        }
        Assert.False(Picker.IsEditing);
        // There is a user icon now, so the viewing page offers Edit where it offered Add before.
        Assert.Equal((false, true), (Picker.AddButton.ActiveSelf, Picker.EditButton.ActiveSelf));
        Assert.Equal(Store.Userdata.icons[0].name, Buttons(Picker)[0].IconName);
        Assert.Contains(Buttons(Picker), b => b.IconName == "0" && b.IsSelected);
    }

    [Fact]
    public void APictureDroppedOnTheWindowWhileThePickerShowsIsAdded()
    {
        using var host = StartWith();
        var png = WriteFile(_dir.File("drop.png"), 32, 32, Red);
        host.Gallery.Drop(png); // no picker yet: nothing happens
        host.Step();
        Assert.Empty(Store.Userdata.icons);
        host.OpenPicker(Manager.GamesPanel, 0);

        host.Gallery.Drop(png);
        host.StepUntil(() => Store.UserIcons.Count == 1, "the dropped icon");

        Assert.True(Picker.IsEditing);
        Assert.Single(Buttons(Picker));
        // A side of 32 goes into 96 exactly three times, and the log reports point scaling here,
        // unlike the bilinear scaling of the 50 pixel picture.
        Assert.Contains("point scaled", host.LogLines);
    }

    /// <summary>
    /// Each writer creates the file and returns its path. JPEG and WebP are encoded by Skia, while
    /// BMP and GIF come as ready bytes from PictureBytes; Result waits for the file to be complete.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Formats => new()
    {
        { "jpeg", p => WriteFile(p, 60, 60, Red, SkiaSharp.SKEncodedImageFormat.Jpeg) },
        { "webp", p => WriteFile(p, 60, 60, Red, SkiaSharp.SKEncodedImageFormat.Webp) },
        { "bmp", p => File.WriteAllBytesAsync(p, PictureBytes.Bmp24(2, 2, 255, 0, 0)).ContinueWith(_ => p).Result },
        { "gif", p => File.WriteAllBytesAsync(p, PictureBytes.TwoFrameGif()).ContinueWith(_ => p).Result },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void WebpGifAndBmpAreReadToo(string format, Func<string, string> write)
    {
        using var host = StartWith();
        host.Gallery.NextPick = write(_dir.File("picture." + format));
        host.OpenPicker(Manager.GamesPanel, 0);

        host.Tap(Picker.AddButton);
        // Also stops at a dialog, so a format that cannot be read fails at once on the missing
        // icon and not after the timeout.
        host.StepUntil(() => Store.UserIcons.Count == 1 || Manager.Dialogs.Count > 0, "the picture");

        var centre = Assert.Single(Store.UserIcons).Picture.GetPixel(48, 48);
        // Compares with tolerances, because JPEG and WebP may alter the colour slightly.
        Assert.True(centre.R > 0.9f && centre.G < 0.1f && centre.B < 0.1f, $"{format} gave {centre}"); // a GIF's first frame is red
    }

    /// <summary>
    /// The size case sets the length one byte over the limit, without writing that much content.
    /// The side cases exceed the limit by one pixel in one direction, and "gone" leaves the path
    /// without a file.
    /// </summary>
    public static TheoryData<string, Action<string>> BadPictures => new()
    {
        { "no picture", p => File.WriteAllText(p, "this is not a picture") },
        { "over 50 MB", p => { using var f = File.Create(p); f.SetLength(IconPicker.MaxPictureBytes + 1); } },
        { "wider than 16384", p => WriteFile(p, IconPicker.MaxPictureSide + 1, 1, Red) },
        { "taller than 16384", p => WriteFile(p, 1, IconPicker.MaxPictureSide + 1, Red) },
        { "gone", _ => { } },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void ABadPictureAddsNothingAndTellsTheUser(string why, Action<string> write)
    {
        using var host = StartWith();
        var path = _dir.File("bad.png");
        write(path);
        host.Gallery.NextPick = path;
        host.OpenPicker(Manager.GamesPanel, 0);

        host.Tap(Picker.AddButton);
        // The alert is what ends the wait, so a failure that stayed silent would show up as a
        // timeout.
        host.StepUntil(() => Manager.Dialogs.Count > 0, "the alert");

        Assert.Empty(Store.Userdata.icons);
        Assert.Contains(host.LogLines, l => l.StartsWith("Error loading as texture:", StringComparison.Ordinal));
        var alert = (AlertDialog)Manager.Dialogs[0];
        Assert.True(alert.StaticBodyText.Value.StartsWith("This picture could not be read", StringComparison.Ordinal), why);
        Assert.False(Manager.ActivityFilter.ActiveSelf);
        // Back closes the alert alone; the picker stays open in editing mode, ready for another
        // attempt.
        host.PressBack();
        Assert.True(Picker.IsShowing && Picker.IsEditing);
    }
}
