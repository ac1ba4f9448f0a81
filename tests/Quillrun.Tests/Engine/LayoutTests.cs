/*
 * Checks the rectangles that vertical groups, grids and size fitters produce. Tests build a small
 * tree under the fixture's root, run a frame to lay it out, and compare the outcome with numbers
 * worked out by hand. The vertical group tests and the grid test read positions through Placed,
 * which measures from the parent's upper-left corner, while the fitter tests read heights straight
 * from the transforms. Sizes asked for come from LayoutElement, from text or from the object's own
 * size.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

public class LayoutTests
{
    /// <summary>
    /// Makes a child that asks for heights through a LayoutElement. The default of -1 states no
    /// minimum or flexible height, so such a row takes no share of spare room.
    /// </summary>
    private static LayoutElement Row(SceneObject parent, string name, float preferred, float min = -1, float flexible = -1)
    {
        var e = new SceneObject(name, parent).AddComponent<LayoutElement>();
        e.PreferredHeight = preferred;
        e.MinHeight = min;
        e.FlexibleHeight = flexible;
        return e;
    }

    /// <summary>
    /// The panel's lower-left corner is at (40, 100), so world positions differ from positions
    /// within the panel.
    /// </summary>
    private static SceneObject Panel(SceneFixture fixture, float width, float height) =>
        SceneFixture.Add(fixture.Root, "Panel", Vector2.Zero, Vector2.Zero, new Vector2(40, 100), new Vector2(40 + width, 100 + height));

    /// <summary>Rectangle relative to the panel's upper-left corner, y down: (left, top, width, height).</summary>
    private static (float left, float top, float width, float height) Placed(SceneObject panel, SceneObject child)
    {
        var p = panel.Transform.WorldRect;
        var c = child.Transform.WorldRect;
        // World y runs upwards, so the distance from the top is the difference of the two upper
        // edges.
        return (c.XMin - p.XMin, p.YMax - c.YMax, c.Width, c.Height);
    }

    [Fact]
    public void A_vertical_group_stacks_active_children_with_padding_and_spacing()
    {
        using var fixture = new SceneFixture();
        var panel = Panel(fixture, 1000, 1200);
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        var a = Row(panel, "A", 100);
        var hidden = Row(panel, "Hidden", 500);
        // The hidden row and the one below that ignores layout must add neither their height nor a
        // spacing.
        hidden.Owner.SetActive(false);
        var free = Row(panel, "Free", 70);
        free.IgnoreLayout = true;
        free.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(1, 2), new Vector2(3, 4));
        var b = Row(panel, "B", 80, min: 50);

        fixture.Player.Frame();

        // The padding is left 10, right 20, top 30, bottom 40. The width is 1000 - 10 - 20 = 970,
        // and B starts at 30 + 100 + 5 = 135.
        Assert.Equal((10f, 30f, 970f, 100f), Placed(panel, a.Owner));
        Assert.Equal((10f, 135f, 970f, 80f), Placed(panel, b.Owner));
        // A child that ignores layout keeps its own offsets from the panel's corner: 40 + 1 and
        // 100 + 2.
        Assert.Equal(new Rect(41, 102, 2, 2), free.RectTransform.WorldRect);
        Assert.Equal(30 + 100 + 5 + 80 + 40, group.PreferredHeight);
    }

    /// <summary>
    /// Together the rows want 200 and need at least 40. With 100 available, (100 - 40) / (200 - 40)
    /// = 0.375 of the way from minimum to preferred gives 20 + 0.375 × 80 = 50 for each. With 400
    /// the spare 200 goes to B alone, which gets 300.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 100f)]    // just enough room: preferred heights
    [InlineData(100f, 50f, 50f)]      // short of room: from preferred towards the minimum
    [InlineData(400f, 100f, 300f)]    // spare room goes to the flexible child
    public void A_vertical_group_shares_room_by_min_preferred_and_flexible(float height, float first, float second)
    {
        using var fixture = new SceneFixture();
        var panel = Panel(fixture, 500, height);
        panel.AddComponent<VerticalLayoutGroup>();
        var a = Row(panel, "A", 100, min: 20);
        var b = Row(panel, "B", 100, min: 20, flexible: 1);

        fixture.Player.Frame();

        Assert.Equal(first, Placed(panel, a.Owner).height, 2);
        Assert.Equal(second, Placed(panel, b.Owner).height, 2);
        // Without padding or spacing, B begins where A ends, so its top equals A's height.
        Assert.Equal(first, Placed(panel, b.Owner).top, 2);
    }

    [Fact]
    public void Without_forced_width_or_height_control_children_keep_their_own_sizes()
    {
        using var fixture = new SceneFixture();
        var panel = Panel(fixture, 1000, 1000);
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        group.ChildControlHeight = false;
        var a = Row(panel, "A", 100);
        a.PreferredWidth = 300;
        var b = new SceneObject("B", panel);
        b.Transform.SizeDelta = new Vector2(10, 60);

        fixture.Player.Frame();

        Assert.Equal(300, Placed(panel, a.Owner).width);
        Assert.Equal(60, Placed(panel, b).height);
        // The group does not set heights here, so A's preferred 100 may not apply; B's top is
        // compared with the height A really has.
        Assert.Equal(Placed(panel, a.Owner).height, Placed(panel, b).top);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_with_as_many_columns_as_fit()
    {
        using var fixture = new SceneFixture();
        var panel = SceneFixture.Add(fixture.Root, "Grid", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -10), new Vector2(1000, 0));
        // The pivot in the upper-left corner keeps the top edge still while the fitter changes the
        // height from its initial 10.
        panel.Transform.Pivot = new Vector2(0, 1);
        var grid = panel.AddComponent<GridLayoutGroup>();
        grid.Padding = Padding.All(20);
        grid.CellSize = new Vector2(200, 200);
        grid.Spacing = new Vector2(10, 10);
        panel.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 6).Select(i => new SceneObject($"Cell{i}", panel)).ToArray();

        fixture.Player.Frame();

        // Padding leaves 960 units. Four columns need 4 × 200 + 3 × 10 = 830 and five would need
        // 1040, so four fit.
        Assert.Equal(4, grid.ColumnCount);
        Assert.Equal((20f, 20f, 200f, 200f), Placed(panel, cells[0]));
        // The fourth cell starts at 20 + 3 × 210 = 650. The sixth is in the second column of the
        // second row, at 20 + 210 = 230 both ways.
        Assert.Equal((650f, 20f, 200f, 200f), Placed(panel, cells[3]));
        Assert.Equal((230f, 230f, 200f, 200f), Placed(panel, cells[5]));
        Assert.Equal(20 + 200 + 10 + 200 + 20, panel.Transform.Rect.Height);
        Assert.Equal(1920, panel.Transform.WorldRect.YMax);
    }

    [Fact]
    public void A_fitted_list_grows_with_the_lines_of_its_wrapped_text()
    {
        using var fixture = new SceneFixture();
        var content = SceneFixture.Add(fixture.Root, "Content", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -10), new Vector2(600, 0));
        content.Transform.Pivot = new Vector2(0.5f, 1);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(50, 50, 10, 20);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = new SceneObject("Body", content).AddComponent<Text>();
        text.FontSize = 40;
        text.Wrap = true;
        text.Value = "A press held longer than three hundred milliseconds opens a column of further actions.";

        fixture.Player.Frame();
        var lineHeight = TextLayout.GetLineHeight(40);
        var height = text.RectTransform.Rect.Height;

        // The text gets 600 less the side padding of 50 + 50. This width must be settled before
        // the height, because it decides where lines break.
        Assert.Equal(500, text.RectTransform.Rect.Width);
        Assert.True(height >= 3 * lineHeight - 0.01f, $"{height} for lines of {lineHeight}");
        // The height is a whole number of lines, so the remainder is zero; the 30 added below is
        // the top and bottom padding, 10 + 20.
        Assert.Equal(0, height % lineHeight, 2);
        Assert.Equal(height + 30, content.Transform.Rect.Height, 2);
        Assert.Equal(1920, content.Transform.WorldRect.YMax, 2);

        text.Value = "Short.";
        // Lays out at once, without a frame, and the content must shrink to a single line as well
        // as grow.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content.Transform);
        Assert.Equal(lineHeight + 30, content.Transform.Rect.Height, 2);
    }

    [Fact]
    public void A_fitted_text_takes_its_preferred_height_and_a_layout_element_overrides_it()
    {
        using var fixture = new SceneFixture();
        var obj = SceneFixture.AddAt(fixture.Root, "Label", 0, 0, 300, 10);
        var text = obj.AddComponent<Text>();
        text.Value = "one\ntwo";
        obj.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        fixture.Player.Frame();
        // The line break in the value gives two lines, whatever the width.
        Assert.Equal(2 * TextLayout.GetLineHeight(text.FontSize), obj.Transform.Rect.Height, 2);

        // Adding the component after the first frame must trigger a new layout by itself; nothing
        // else changes.
        obj.AddComponent<LayoutElement>().PreferredHeight = 333;
        fixture.Player.Frame();
        Assert.Equal(333, obj.Transform.Rect.Height, 2);
    }
}
