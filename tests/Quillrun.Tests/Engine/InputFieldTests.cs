/*
 * Drives an InputField through simulated taps, keys and clock steps from a SceneFixture, and
 * checks its text, caret, selection, focus and events. The constructor places two fields and a
 * button and records the first field's events and the button's clicks in one shared log, so tests
 * can check the order between them. Focus is checked through the field and the event system, text
 * input and clipboard through the simulated device. Timing tests move the fixture's clock by hand
 * and then run a frame to let the change show.
 */
using System.Numerics;
using Quillrun.Engine;
using static Quillrun.Tests.Engine.SceneFixture;

namespace Quillrun.Tests.Engine;

public class InputFieldTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the scene and the log start
    /// fresh each time.
    /// </summary>
    private readonly SceneFixture _ui = new();
    private readonly List<string> _log = new();
    private readonly InputField _field, _other;
    private readonly SceneObject _button;

    public InputFieldTests()
    {
        _field = Field("Name", 100, 1000);
        _other = Field("Other", 100, 700);
        _button = Box(_ui.Root, "Button", 100, 200, 300, 140);
        _button.AddComponent<Button>().OnClick.AddListener(() => _log.Add("click"));
        // Only _field reports its changes and ends here; _other stays silent, so entries in the
        // log can be traced to one field.
        _field.OnValueChanged.AddListener(v => _log.Add($"changed {v}"));
        _field.OnEndEdit.AddListener(v => _log.Add($"end {v}"));
    }

    /// <summary>
    /// Builds a field 600 by 100 with a text and a placeholder child, both inset by 20 at the
    /// sides. That leaves 560 units for the text, the width that long values scroll within. The
    /// parent defaults to the root.
    /// </summary>
    private InputField Field(string name, float x, float y, SceneObject? parent = null)
    {
        var obj = Box(parent ?? _ui.Root, name, x, y, 600, 100);
        var text = new SceneObject("Text", obj);
        text.Transform.Stretch(left: 20, right: 20);
        var label = text.AddComponent<Text>();
        label.FontSize = 40;
        var placeholder = new SceneObject("Placeholder", obj);
        placeholder.Transform.Stretch(left: 20, right: 20);
        placeholder.AddComponent<Text>().Value = "Enter a name";
        var field = obj.AddComponent<InputField>();
        field.TextComponent = label;
        field.Placeholder = placeholder.GetComponent<Text>();
        return field;
    }

    /// <summary>
    /// Looked up afresh by name at each use. The result is taken as non-null, so read it once the
    /// field has made its caret; the tests here tap the field first.
    /// </summary>
    private SceneObject Caret => _field.TextComponent!.Owner.FindChild("Caret")!;

    [Fact]
    public void A_tap_focuses_the_field_and_asks_the_os_for_text_input_over_it()
    {
        _ui.Tap(_field.Owner);

        Assert.True(_field.IsFocused);
        Assert.Same(_field.Owner, _ui.Events.Focused);
        Assert.True(_ui.Platform.Device.TextInputActive);
        // The field spans x 100..700 and y 1000..1100 in layout units: pixels from the window's top-left.
        Assert.Equal(new Rect(100, 820, 600, 100), _ui.Platform.Device.TextInputArea);
    }

    [Fact]
    public void Typed_text_goes_in_at_the_caret_and_the_placeholder_hides()
    {
        _ui.Tap(_field.Owner);
        _ui.Type("Hllo");
        // Home puts the caret at 0 and Right at 1, so the "e" lands between "H" and "l" and leaves
        // the caret at 2.
        _ui.Press(Key.Home);
        _ui.Press(Key.Right);
        _ui.Type("e");

        Assert.Equal("Hello", _field.Value);
        Assert.Equal("Hello", _field.TextComponent!.Value);
        Assert.Equal(2, _field.CaretPosition);
        Assert.False(_field.Placeholder!.Owner.ActiveSelf);
        // One entry for each Type call, not one for each character; moving the caret adds none.
        Assert.Equal(new[] { "changed Hllo", "changed Hello" }, _log);
    }

    [Fact]
    public void The_caret_is_drawn_where_the_caret_is_and_blinks_until_the_next_key()
    {
        _ui.Tap(_field.Owner);
        _ui.Type("abc");
        var atEnd = Caret.Transform.WorldRect.Center.X;
        _ui.Press(Key.Left);
        var beforeC = Caret.Transform.WorldRect.Center.X;
        Assert.True(beforeC < atEnd);
        Assert.True(Caret.ActiveSelf);

        // Goes past one blink phase, but the caret's state changes when the frame runs.
        _ui.Advance(600);
        _ui.Frame();
        Assert.False(Caret.ActiveSelf);
        _ui.Press(Key.Left);
        Assert.True(Caret.ActiveSelf);

        // Selecting the whole text replaces the caret with the selection highlight.
        _ui.Press(Key.A, KeyModifiers.Control);
        Assert.False(Caret.ActiveSelf);
        Assert.True(_field.TextComponent!.Owner.FindChild("Selection")!.ActiveSelf);
    }

    [Fact]
    public void While_editing_the_loop_is_woken_for_each_blink_of_the_caret_and_not_after_the_edit()
    {
        _ui.Tap(_field.Owner);
        _ui.Player.PrepareRender();
        var due = _ui.Player.NextFrameDue();
        // The next wake-up must lie in the future and at most half a second away.
        Assert.InRange(due - _ui.Clock.NowNanoseconds, 1, 500_000_000);

        // The clock is set to exactly the due time, so this also checks that a frame at that
        // instant already toggles the caret, not one shortly after.
        _ui.Clock.NowNanoseconds = due;
        _ui.Player.Frame();
        Assert.False(Caret.ActiveSelf);

        _ui.Tap(_button);
        _ui.Player.PrepareRender();
        // With the edit over, long.MaxValue stands for no frame being due, so the loop can sleep.
        Assert.Equal(long.MaxValue, _ui.Player.NextFrameDue());
    }

    [Fact]
    public void Text_longer_than_the_field_scrolls_to_keep_the_caret_in_view()
    {
        // 4 × 20 + 3 = 83 characters, far more than fit the label's 560 units at font size 40.
        var text = string.Concat(Enumerable.Repeat("Breath of the Wild, ", 4)) + "end";
        var label = _field.TextComponent!;
        var bounds = label.RectTransform.WorldRect;
        _ui.Tap(_field.Owner);
        _ui.Type(text);

        Assert.True(label.Value.Length < text.Length);
        // While editing, the label holds just the visible part of the value. With the caret at the
        // end that part is a suffix of the text, and after Home it is a prefix. The expected
        // ending comes first in this assertion.
        Assert.EndsWith(label.Value, text);
        Assert.InRange(Caret.Transform.WorldRect.Center.X, bounds.XMin, bounds.XMax);

        _ui.Press(Key.Home);
        Assert.StartsWith(label.Value, text);
        Assert.Equal(bounds.XMin, Caret.Transform.WorldRect.Center.X, 0.5);

        // Ending the edit puts the full text back into the label.
        _ui.Press(Key.Enter);
        Assert.Equal(text, label.Value);
        Assert.Equal(text, _field.Value);
    }

    [Fact]
    public void A_tap_puts_the_caret_at_the_tapped_character_boundary()
    {
        _field.Value = "abcdef";
        _ui.Tap(_field.Owner);
        _field.CaretPosition = 2;
        // The drawn caret gives the position of boundary 2, so the test needs no glyph widths of
        // its own.
        var boundary2 = Caret.Transform.WorldRect.Center;
        _ui.Tap(new Vector2(100, 1050)); // the field's left edge
        Assert.Equal(0, _field.CaretPosition);

        // Three units to the right is still nearer to boundary 2 than to boundary 3 at this font
        // size, so the tap must round back to 2.
        _ui.Tap(boundary2 + new Vector2(3, 0));
        Assert.Equal(2, _field.CaretPosition);
    }

    [Fact]
    public void Clipboard_keys_copy_cut_and_paste_through_the_device()
    {
        var clipboard = _ui.Platform.Device;
        _ui.Tap(_field.Owner);
        _ui.Type("hello");
        // Two steps left with Shift select "lo" from the end. Copying keeps the selection, which
        // the cut below then removes.
        _ui.Press(Key.Left, KeyModifiers.Shift);
        _ui.Press(Key.Left, KeyModifiers.Shift);
        _ui.Press(Key.C, KeyModifiers.Control);
        Assert.Equal("lo", clipboard.Clipboard);
        Assert.Equal("lo", _field.SelectedText);

        _ui.Press(Key.X, KeyModifiers.Control);
        Assert.Equal("hel", _field.Value);
        _ui.Press(Key.Home);
        _ui.Press(Key.V, KeyModifiers.Control);
        Assert.Equal("lohel", _field.Value);

        // Pasting filters by content type: the line break and the "x" are dropped and the digits
        // on both sides join to "1234".
        clipboard.Clipboard = "12\n34x";
        _other.ContentType = ContentType.IntegerNumber;
        _other.ActivateInputField();
        _ui.Press(Key.V, KeyModifiers.Control);
        Assert.Equal("1234", _other.Value);
    }

    [Fact]
    public void A_double_click_selects_the_word_and_a_triple_click_the_whole_text()
    {
        _ui.Tap(_field.Owner);
        _ui.Type("one two");
        // The centre is at x 400, 280 units right of where the text starts and beyond its end, so
        // the word picked there is the last one.
        var second = Center(_field.Owner);
        // A gap of 600 separates this tap from the focusing one, so it counts as a first click.
        // The gaps of 100 below continue the run to a double and a triple click, and the last 600
        // starts over and clears the selection.
        _ui.Advance(600);
        _ui.Tap(second);
        Assert.Equal("", _field.SelectedText);

        _ui.Advance(100);
        _ui.Tap(second);
        Assert.Equal("two", _field.SelectedText);
        _ui.Advance(100);
        _ui.Tap(second);
        Assert.Equal("one two", _field.SelectedText);
        _ui.Advance(600);
        _ui.Tap(second);
        Assert.Equal("", _field.SelectedText);
    }

    [Fact]
    public void A_program_focus_selects_everything_so_typing_replaces_it()
    {
        _field.Value = "old";
        // Focus given by the program selects the old value, so the first typed character replaces
        // it.
        _field.ActivateInputField();
        _ui.Type("new");
        Assert.Equal("new", _field.Value);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Tab")]
    [InlineData("Escape")]
    [InlineData("PressElsewhere")]
    [InlineData("OtherField")]
    [InlineData("Deactivate")]
    [InlineData("Hide")]
    public void Every_way_of_leaving_the_field_ends_the_edit_once(string how)
    {
        _ui.Tap(_field.Owner);
        _ui.Type("Zelda");
        // Drops the "changed Zelda" entry so that the log holds what leaving the field adds.
        _log.Clear();

        Leave(how);
        // Several frames give a second, late end event the chance to show up.
        _ui.Frame(3);

        Assert.Equal(new[] { "end Zelda" }, _log);
        Assert.False(_field.IsFocused);
        // Text input stays on in one case: moving to the other field, which takes it over.
        Assert.Equal(how == "OtherField", _ui.Platform.Device.TextInputActive);
        Assert.NotSame(_field.Owner, _ui.Events.Focused);
    }

    /// <summary>
    /// Maps a case name to an action. A name without a case does nothing, and the caller then fails
    /// because no end event was logged.
    /// </summary>
    private void Leave(string how)
    {
        switch (how)
        {
            case "Enter": _ui.Press(Key.Enter); break;
            case "Tab": _ui.Press(Key.Tab); break;
            case "Escape": _ui.Press(Key.Escape); break;
            // This point is right of and above the fields and the button, so the tap lands on none
            // of them.
            case "PressElsewhere": _ui.Tap(new Vector2(900, 1700)); break;
            case "OtherField": _ui.Tap(_other.Owner); break;
            case "Deactivate": _field.DeactivateInputField(); break;
            case "Hide": _field.Owner.SetActive(false); break;
        }
    }

    [Fact]
    public void Pressing_a_button_ends_the_edit_before_the_button_acts()
    {
        _ui.Tap(_field.Owner);
        _ui.Type("Mario");
        _ui.Tap(_button);
        // The edit ends before the click handler runs, so a handler that reads the field sees the
        // finished value.
        Assert.Equal(new[] { "changed Mario", "end Mario", "click" }, _log);
    }

    [Fact]
    public void The_field_swallows_escape_so_the_back_key_is_not_seen_while_editing()
    {
        _ui.Tap(_field.Owner);
        // Down and up are sent in separate frames: the press ends the edit, and the release
        // arrives when the field no longer has focus. It must still be hidden, or the app would
        // take it as a back key.
        _ui.KeyDown(Key.Escape);
        _ui.Frame();
        _ui.KeyUp(Key.Escape);
        _ui.Frame();
        Assert.False(_ui.Events.GetKeyUp(Key.Escape));
        Assert.False(_field.IsFocused);

        // With no field focused, the same key reaches the app.
        _ui.Press(Key.Escape);
        Assert.True(_ui.Events.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void Keys_the_field_does_not_use_stay_visible_to_the_app()
    {
        _ui.Tap(_field.Owner);
        _ui.Press(Key.F5);
        Assert.True(_ui.Events.GetKeyUp(Key.F5));
        _ui.Press(Key.Left);
        Assert.False(_ui.Events.GetKeyUp(Key.Left));
    }

    [Fact]
    public void A_field_that_is_not_interactable_cannot_be_focused_and_loses_the_focus_it_had()
    {
        _ui.Tap(_field.Owner);
        _field.Interactable = false;
        Assert.False(_field.IsFocused);
        // Nothing was typed, so the entry is "end " with an empty value. The event comes with the
        // assignment itself; no frame has run since.
        Assert.Single(_log, "end ");

        _ui.Tap(_field.Owner);
        _field.ActivateInputField();
        Assert.False(_field.IsFocused);
    }

    [Fact]
    public void Dragging_from_a_field_in_a_list_scrolls_the_list_without_focusing_the_field()
    {
        var view = Box(_ui.Root, "Scroll", 0, 1200, 1080, 400);
        var content = new SceneObject("Content", view);
        // Content reaches 600 units below the view, which gives it a height of 1000 and room to
        // scroll.
        content.Transform.Stretch(top: 0, bottom: -600);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        // Without inertia the final position comes from the drag alone and can be checked exactly.
        scroll.Inertia = false;
        var rowField = Field("Row field", 100, 800, content);

        var start = Center(rowField.Owner);
        var startY = content.Transform.AnchoredPosition.Y;
        _ui.Drag(start, start + new Vector2(0, 200));
        Assert.False(rowField.IsFocused);
        // The content follows 180 of the pointer's 200 units.
        Assert.Equal(startY + 180, content.Transform.AnchoredPosition.Y, 0.01);

        _ui.Tap(rowField.Owner);
        Assert.True(rowField.IsFocused);
    }

    [Fact]
    public void A_character_limit_and_content_type_also_hold_for_text_set_by_the_program()
    {
        _field.CharacterLimit = 3;
        _field.Value = "abcdef";
        Assert.Equal("abc", _field.Value);

        _field.ContentType = ContentType.DecimalNumber;
        // The "a" and the second dot are rejected, which leaves "1.50", and the limit of 3 cuts
        // that to "1.5".
        _field.SetTextWithoutNotify("1a.5.0");
        Assert.Equal("1.5", _field.Value);
        // Neither the new content type nor the silent setter adds an entry.
        Assert.Equal(new[] { "changed abc" }, _log);
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_usable_fields_of_their_group_in_tree_order_round_the_ends()
    {
        var group = Box(_ui.Root, "Group", 0, 0, 1080, 600, image: false);
        group.AddComponent<TabGroup>();
        // The fields are stacked downwards at y 480, 370, 260, 150 and 40, in tree order. The
        // second is then hidden and the fourth locked, so the walk has A, B and C left.
        var fields = new[] { "A", "Hidden", "B", "Locked", "C" }.Select((n, i) => Field(n, 100, 480 - i * 110, group)).ToList();
        fields[1].Owner.SetActive(false);
        fields[3].Interactable = false;
        var (a, b, c) = (fields[0], fields[2], fields[4]);
        var ends = new List<string>();
        // The loop variable is new in each round, so each listener records the name of its own
        // field.
        foreach (var f in fields) f.OnEndEdit.AddListener(v => ends.Add(f.Owner.Name));

        _ui.Tap(a.Owner);
        var walked = new List<string>();
        // Three steps forward from A give B, C and, round the end, A. Two steps back give C, round
        // the other end, and B.
        foreach (var mods in new[] { KeyModifiers.None, KeyModifiers.None, KeyModifiers.None, KeyModifiers.Shift, KeyModifiers.Shift })
        {
            _ui.Press(Key.Tab, mods);
            walked.Add(_ui.Events.Focused!.Name);
        }
        Assert.Equal(["B", "C", "A", "C", "B"], walked);
        // Each step ends the edit of the field being left, so this list is the walk shifted by
        // one, starting with A.
        Assert.Equal(["A", "B", "C", "A", "C"], ends);
        Assert.True(b.IsFocused);
        Assert.False(_field.IsFocused, "a field outside the group is not part of the walk");
    }
}
