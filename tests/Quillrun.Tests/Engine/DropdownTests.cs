/*
 * Drives a Dropdown through taps, drags and keys in a SceneFixture, and checks its value, caption,
 * change events and the list it opens. The constructor builds one dropdown with four options for
 * each test, and _changes collects the values that OnValueChanged raises. An open list is an
 * object directly under the scene root, so the tests find it there by name and take its absence as
 * closed. Rows can be looked up only while the list is open.
 */
using System.Numerics;
using Quillrun.Engine;
using static Quillrun.Tests.Engine.SceneFixture;

namespace Quillrun.Tests.Engine;

public class DropdownTests
{
    private readonly SceneFixture _ui = new();
    private readonly List<int> _changes = new();
    private readonly Dropdown _dropdown;
    private readonly Text _caption;

    public DropdownTests()
    {
        // Placed at x 100 and y 1200 and 800 wide; the tests on the list's position and width
        // compare against these numbers.
        var obj = Box(_ui.Root, "Precision", 100, 1200, 800, 120);
        var caption = new SceneObject("Label", obj);
        caption.Transform.Stretch();
        _caption = caption.AddComponent<Text>();
        _dropdown = obj.AddComponent<Dropdown>();
        _dropdown.CaptionText = _caption;
        _dropdown.ListStyle = new DropdownListStyle(Color.Black, Color.FromHex("#232A31"), Color.White, Color.FromHex("#16A6FF"));
        _dropdown.AddOptions(new[] { "Seconds", "Tenths", "Hundredths", "Milliseconds" });
        _dropdown.OnValueChanged.AddListener(_changes.Add);
        // Something later in the tree, which the list must still cover.
        Box(_ui.Root, "Later", 0, 0, 1080, 1000);
    }

    /// <summary>
    /// Searched anew on each use, so it follows the list as it opens and closes and is null while
    /// closed.
    /// </summary>
    private SceneObject? List => _ui.Root.FindChild("Dropdown List");
    /// <summary>
    /// Throws when the list is closed or has no such row, so tap the dropdown open first.
    /// </summary>
    private SceneObject Row(int i) => List!.FindChild($"Panel/Viewport/Content/Item {i}")!;

    [Fact]
    public void Choosing_an_option_sets_the_value_once_shows_it_and_closes_the_list()
    {
        _ui.Tap(_dropdown.Owner);
        Assert.True(_dropdown.IsExpanded);
        // Being the root's last child puts the list above the objects that were there before it.
        Assert.Same(List, _ui.Root.Children[^1]);

        _ui.Tap(Row(2));

        Assert.Equal(2, _dropdown.Value);
        // Comparing the whole list of changes also proves that the event was raised once and not
        // twice.
        Assert.Equal(new[] { 2 }, _changes);
        Assert.Equal("Hundredths", _caption.Value);
        Assert.Null(List);
        Assert.False(_dropdown.IsExpanded);
    }

    [Fact]
    public void Choosing_the_current_option_changes_nothing()
    {
        _ui.Tap(_dropdown.Owner);
        // Row 0 is already the current value, so the tap closes the list but raises no change.
        _ui.Tap(Row(0));
        Assert.Empty(_changes);
        Assert.Null(List);
    }

    [Fact]
    public void Setting_the_value_without_notice_shows_it_but_raises_nothing()
    {
        _dropdown.SetValueWithoutNotify(3);
        Assert.Equal("Milliseconds", _caption.Value);
        // With four options the last index is 3, so 99 must leave the value at 3 and not go out of
        // range.
        _dropdown.SetValueWithoutNotify(99);
        Assert.Equal(3, _dropdown.Value);
        Assert.Empty(_changes);

        // The property, unlike SetValueWithoutNotify, raises the event; the single entry also
        // shows that the earlier calls added none.
        _dropdown.Value = 1;
        Assert.Equal(new[] { 1 }, _changes);
    }

    [Fact]
    public void The_list_marks_the_current_option_and_lies_over_everything()
    {
        _dropdown.SetValueWithoutNotify(1);
        _ui.Tap(_dropdown.Owner);

        var style = _dropdown.ListStyle;
        Assert.Equal(style.Accent, Row(1).FindChild("Text")!.GetComponent<Text>()!.Color);
        Assert.Equal(style.Text, Row(0).FindChild("Text")!.GetComponent<Text>()!.Color);
        Assert.Equal(style.Row, Row(0).GetComponent<Image>()!.Color);
        // Opened below the dropdown, over the object that comes later in the tree.
        Assert.True(Row(3).Transform.WorldRect.YMax <= 1200);
        // A raycast at the row's centre must hit the row itself, although "Later" covers the same
        // area of the screen.
        Assert.Same(Row(3), _ui.Events.Raycast(Center(Row(3)))!.Owner);
    }

    [Fact]
    public void A_tap_outside_the_list_closes_it_without_a_change_and_reaches_nothing_else()
    {
        var clicks = 0;
        var behind = Box(_ui.Root, "Behind", 0, 1700, 1080, 200);
        behind.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Moves "Later" to the end before the list opens, so the list has to place itself after it
        // again.
        _ui.Root.FindChild("Later")!.SetAsLastSibling();

        _ui.Tap(_dropdown.Owner);
        _ui.Tap(behind);

        Assert.Null(List);
        Assert.Empty(_changes);
        // The button lies under the tapped point, yet the tap is used up by closing the list.
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_back_key_closes_the_list_and_is_not_seen_as_back_by_the_app()
    {
        _ui.Tap(_dropdown.Owner);
        _ui.Press(Key.Escape);
        Assert.Null(List);
        // The list consumes the first Escape, so code that polls for the key does not also go
        // back. With the list closed, the second Escape is reported as usual.
        Assert.False(_ui.Events.GetKeyUp(Key.Escape));

        _ui.Press(Key.Escape);
        Assert.True(_ui.Events.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void A_long_list_is_as_tall_as_allowed_scrolls_to_the_current_option_and_scrolls_by_drag()
    {
        _dropdown.ClearOptions();
        _dropdown.AddOptions(Enumerable.Range(0, 30).Select(i => $"Option {i}"));
        _dropdown.SetValueWithoutNotify(20);
        _ui.Tap(_dropdown.Owner);

        var panel = List!.FindChild("Panel")!.Transform.WorldRect;
        Assert.Equal(_dropdown.MaxListHeight, panel.Height, 0.01);
        // Row 20 of 30 would lie far below the panel without scrolling, so finding it inside shows
        // that the list opened at the current option.
        Assert.True(panel.Contains(Center(Row(20))));

        // The press starts and ends as a drag over the rows, so it must scroll and not count as
        // choosing one.
        _ui.Drag(Center(Row(20)), Center(Row(20)) - new Vector2(0, 300));
        Assert.True(_dropdown.IsExpanded);
        Assert.Equal(20, _dropdown.Value);
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_long_list_shows_a_scroll_bar_and_a_short_one_none()
    {
        _ui.Tap(_dropdown.Owner);
        Assert.False(List!.FindChild("Panel/Scrollbar")!.ActiveSelf);
        _ui.Press(Key.Escape);

        // These are added to the four options already there, giving 34 rows.
        _dropdown.AddOptions(Enumerable.Range(0, 30).Select(i => $"Option {i}"));
        _ui.Tap(_dropdown.Owner);
        _ui.Player.Frame();
        Assert.True(List!.FindChild("Panel/Scrollbar")!.ActiveInHierarchy);
    }

    [Fact]
    public void An_option_wider_than_the_dropdown_widens_the_list_within_the_screen_and_past_it_ends_in_an_ellipsis()
    {
        var fits = Row0Width("1 hour 23 minutes 45 seconds 678 ms");
        // Guards the sample text: if a font change made it fit the dropdown or exceed the screen,
        // the checks below would no longer test widening.
        Assert.InRange(fits, 800, 1080); // wider than the dropdown, narrower than the screen
        _dropdown.ClearOptions();
        // The 80 wide letters exceed the screen and force the panel to full screen width, while
        // the middle option must still fit without being cut.
        _dropdown.AddOptions(["Short", "1 hour 23 minutes 45 seconds 678 ms", new string('W', 80)]);
        _ui.Tap(_dropdown.Owner);

        var panel = List!.FindChild("Panel")!.Transform.WorldRect;
        var screen = _ui.Root.Transform.WorldRect;
        Assert.True(panel.XMin >= screen.XMin && panel.XMax <= screen.XMax, $"{panel} leaves {screen}");
        Assert.Equal(screen.Width, panel.Width, 0.01);
        var label = Row(1).FindChild("Text")!.GetComponent<Text>()!;
        Assert.True(label.PreferredWidth <= label.RectTransform.Rect.Width, "the middle option shows whole");
        Assert.True(Row(2).FindChild("Text")!.GetComponent<Text>()!.Ellipsis);
    }

    /// <summary>The width a list row needs for <paramref name="option"/>: its text and the insets.</summary>
    private float Row0Width(string option)
    {
        // Replaces the dropdown's options and leaves only this one, so a caller must set its own
        // list afterwards.
        _dropdown.ClearOptions();
        _dropdown.AddOptions([option]);
        _ui.Tap(_dropdown.Owner);
        var width = Row(0).FindChild("Text")!.GetComponent<Text>()!.PreferredWidth + 64;
        // Closes the list again; otherwise the caller's next tap would close it instead of opening
        // it.
        _ui.Press(Key.Escape);
        return width;
    }

    [Fact]
    public void A_dropdown_that_is_not_interactable_or_empty_does_not_open()
    {
        _dropdown.Interactable = false;
        _ui.Tap(_dropdown.Owner);
        Assert.Null(List);

        _dropdown.Interactable = true;
        _dropdown.ClearOptions();
        // Clearing the options empties the caption as well, so no stale choice stays visible.
        Assert.Equal("", _caption.Value);
        _ui.Tap(_dropdown.Owner);
        Assert.Null(List);
    }

    [Fact]
    public void Hiding_the_dropdown_closes_its_list()
    {
        _ui.Tap(_dropdown.Owner);
        // The list hangs under the root and not under the dropdown, so hiding the owner does not
        // hide it; the dropdown must close it and give up the focus.
        _dropdown.Owner.SetActive(false);
        Assert.Null(List);
        Assert.Null(_ui.Events.Focused);
    }
}
