/*
 * Types into the segment editor's fields, moves and deletes rows, and checks what the rows show
 * and what is saved. A test builds a TimingFixture, taps the edit button to turn the list into
 * editable rows, changes them through TypeInto or a row's buttons, and compares Shown() or the
 * category. Edits reach the category only through the save button. EditRows and Field therefore
 * work only while the editor is open.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>Typing segment times in the editor: the derived times, the gold rule, moves and deletes.</summary>
public sealed class SegmentEditorTests
{
    /// <summary>
    /// A tuple holds segment time, split time and best segment; the splits are running sums, 10, 10
    /// + 20 = 30 and 30 + 30 = 60.
    /// </summary>
    private static readonly (double, double, double)[] Abc = [(10, 10, 10), (20, 30, 20), (30, 60, 30)];

    /// <summary>
    /// Looked up anew on each use, so the list follows rows that were moved, added or deleted.
    /// </summary>
    private static List<EditSegListItem> EditRows => Segs.ContentPanel.Children.Select(c => c.GetComponent<EditSegListItem>()!).ToList();

    private static InputField Field(int row, string which) => which switch
    {
        "seg" => EditRows[row].PBSegInputField,
        "split" => EditRows[row].PBSplitInputField,
        _ => EditRows[row].GoldSegInputField,
    };

    /// <summary>Selects the field's text, types over it (nothing types an empty field) and ends the edit with Enter.</summary>
    private static void TypeInto(TimingFixture t, InputField field, string text)
    {
        field.ActivateInputField();
        t.Host.Step();
        // The text is selected at this point, so one Backspace empties the field.
        if (text.Length == 0) t.Host.PressKey(Key.Backspace);
        else t.Host.Type(text);
        t.Host.PressKey(Key.Enter);
    }

    /// <summary>Every segment as the rows show it: "seg/split/best".</summary>
    private static string[] Shown() =>
        EditRows.Select(r => $"{r.PBSegInputField.Value}/{r.PBSplitInputField.Value}/{r.GoldSegInputField.Value}").ToArray();

    /// <summary>
    /// A typed segment time moves its split and the later ones: 25 gives 10 + 25 = 35, then 35 + 30
    /// = 1:05. A typed split changes the segments on both sides: 40 gives 40 - 10 = 30 and 60 - 40
    /// = 20, which also lowers the third best from 30 to 20. A split of 70 passes the next one at
    /// 60, so the third segment keeps its 30 s and ends at 1:40.
    /// </summary>
    [Theory]
    [InlineData(null, null, "", new[] { "10.0/10.0/10.0", "20.0/30.0/20.0", "30.0/1:00.0/30.0" })]
    [InlineData(1, "seg", "25", new[] { "10.0/10.0/10.0", "25.0/35.0/20.0", "30.0/1:05.0/30.0" })]
    [InlineData(1, "split", "40", new[] { "10.0/10.0/10.0", "30.0/40.0/20.0", "20.0/1:00.0/20.0" })]
    [InlineData(1, "split", "70", new[] { "10.0/10.0/10.0", "1:00.0/1:10.0/20.0", "30.0/1:40.0/30.0" })]
    [InlineData(1, "seg", "8", new[] { "10.0/10.0/10.0", "8.0/18.0/8.0", "30.0/48.0/30.0" })]
    [InlineData(1, "best", "25", new[] { "10.0/10.0/10.0", "20.0/30.0/20.0", "30.0/1:00.0/30.0" })]
    [InlineData(1, "seg", "", new[] { "10.0/10.0/10.0", "//20.0", "50.0/1:00.0/30.0" })]
    [InlineData(1, "seg", "x:y", new[] { "10.0/10.0/10.0", "20.0/30.0/20.0", "30.0/1:00.0/30.0" })]
    public void Typed_times_keep_segment_and_split_times_consistent(int? row, string? field, string typed, string[] expected)
    {
        using var t = new TimingFixture(Abc);
        if (row is null)
        {
            // With the stored splits wiped, the rows must still come out as 10, 30 and 1:00, built
            // from the segment times.
            foreach (var s in TimingFixture.Cat.segments) s.pbSplitTime = 0;
            t.Host.Tap(Segs.EditButton);
            TypeInto(t, Field(0, "best"), "");
            TypeInto(t, Field(0, "best"), "10");
        }
        else
        {
            t.Host.Tap(Segs.EditButton);
            // A best slower than its segment (25 against 20) and unreadable text both fall back to
            // the old value. Emptying the second segment clears its split as well, and the third
            // then spans 60 - 10 = 50.
            TypeInto(t, Field(row.Value, field!), typed);
        }
        Assert.Equal(expected, Shown());
    }

    [Fact]
    public void Fields_left_as_they_showed_keep_the_times_unrounded()
    {
        // These times have more digits than the tenths a field shows, so writing the shown text
        // back would turn 10.0456 into 10.0.
        using var t = new TimingFixture([(10.0456, 10.0456, 9.9876), (20.0444, 30.09, 19.5)]);
        t.Host.Tap(Segs.EditButton);
        foreach (var row in new[] { 0, 1 })
            foreach (var which in new[] { "seg", "split", "best" })
            {
                Field(row, which).ActivateInputField();
                t.Host.Step();
                t.Host.PressKey(Key.Enter);
            }
        // Compared without a tolerance, so the stored numbers must be exactly the same.
        Assert.Equal([(10.0456, 10.0456, 9.9876), (20.0444, 30.09, 19.5)],
            TimingFixture.Cat.segments.Select(s => (s.pbSegTime, s.pbSplitTime, s.goldSegTime)));
    }

    [Fact]
    public void A_split_not_after_the_one_before_is_refused_with_a_warning()
    {
        using var t = new TimingFixture(Abc);
        t.Host.Tap(Segs.EditButton);
        // Equal to the split of the first row, the limit case: it would leave a segment of 0 s.
        TypeInto(t, Field(1, "split"), "10");
        var alert = (AlertDialog)Assert.Single(AppFixture.Manager.Dialogs);
        Assert.Equal("A split time must be later than the split time before it.", alert.StaticBodyText.Value);
        Assert.Equal(["10.0/10.0/10.0", "20.0/30.0/20.0", "30.0/1:00.0/30.0"], Shown());
    }

    [Fact]
    public void Moving_B_above_A_keeps_both_segment_times_and_saving_writes_the_new_order()
    {
        using var t = new TimingFixture(Abc);
        t.Host.Tap(Segs.EditButton);
        // The first row cannot go up, nor the last one down.
        Assert.False(EditRows[0].UpButton.Owner.GetComponent<Button>()!.Interactable);
        Assert.False(EditRows[2].DownButton.Owner.GetComponent<Button>()!.Interactable);
        t.Host.Tap(EditRows[1].UpButton.Owner);
        // The segment and best times travel with their names while the splits are summed again:
        // 20, then 20 + 10 = 30. The third row keeps its 1:00.
        Assert.Equal(["20.0/20.0/20.0", "10.0/30.0/10.0", "30.0/1:00.0/30.0"], Shown());
        Assert.Equal(["Seg B", "Seg A", "Seg C"], EditRows.Select(r => r.NameInputField.Value));
        Assert.Equal(["#1", "#2", "#3"], EditRows.Select(r => r.SegNumText.Value));
        t.Host.Tap(Segs.FooterPanel.FindChild("SaveButton")!);
        Assert.Equal(["Seg B", "Seg A", "Seg C"], t.Saved().segments.Select(s => s.name));
    }

    [Fact]
    public void Deleting_the_last_segment_leaves_only_adding_and_a_new_segment_is_named_by_its_number()
    {
        using var t = new TimingFixture(Blank(1));
        t.Host.Tap(Segs.EditButton);
        t.Host.Tap(EditRows[0].Owner.FindChild("MainLine/DeleteButton")!);
        t.Host.Tap(Segs.FooterPanel.FindChild("SaveButton")!);
        // Once a category without segments is saved, the timer and the edit button are hidden and
        // only adding remains.
        Assert.False(TimerPanel.Owner.ActiveSelf);
        Assert.False(Segs.EditButton.ActiveSelf);
        Assert.True(Segs.AddButton.ActiveSelf);

        t.Host.Tap(Segs.AddButton);
        Assert.True(EditRows[0].NameInputField.IsFocused);
        t.Host.Tap(Segs.FooterPanel.FindChild("SaveButton")!);
        var row = Segs.ContentPanel.Children[0].GetComponent<SegListItem>()!;
        // The name was left empty, so the row shows one made from its number, in italics to set it
        // apart from a typed name.
        Assert.Equal(("Segment 1", true), (row.NameText.Value, row.NameText.Italic));
        Assert.True(TimerPanel.Owner.ActiveSelf);
        Assert.Equal("0", t.Saved().segments[0].icon);
    }

    [Fact]
    public void Cancel_drops_typed_times()
    {
        using var t = new TimingFixture(Abc);
        t.Host.Tap(Segs.EditButton);
        TypeInto(t, Field(0, "seg"), "5");
        // Going back leaves the editor without saving.
        t.Host.PressBack();
        Assert.Equal(10, TimingFixture.Cat.segments[0].pbSegTime);
        // The last text in the third row is its split; had the 5 been kept, it would be 5 + 20 +
        // 30 = 55.
        Assert.Equal("1:00.0", AppFixture.Texts(Segs.ContentPanel.Children[2])[^1]);
    }
}
