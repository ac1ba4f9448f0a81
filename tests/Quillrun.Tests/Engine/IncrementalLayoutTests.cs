/*
 * Checks that the layout pass after a change does no more work than needed and ends with the
 * rectangles of a full pass. Each test builds a Screen, whose constructor runs one frame so the
 * layout has settled, then makes one change and runs another frame. The first three tests compare
 * the running count LaidOut from before and after; the theory compares the world rectangles with
 * those that LayoutRebuilder.Rebuild leaves on the same tree.
 */
using System.Numerics;
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>A layout pass lays out only what a change reaches, and ends where a full pass would.</summary>
public class IncrementalLayoutTests
{
    /// <summary>
    /// A screen of two parts: a fixed box holding a running time, and a fitted list of rows, each a
    /// group of a wrapped name and a time, in a viewport.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public SceneFixture Fixture { get; } = new();
        public SceneObject Box { get; }
        public Text Time { get; }
        public SceneObject Viewport { get; }
        public SceneObject List { get; }
        public VerticalLayoutGroup ListGroup { get; }
        public List<Text> Names { get; } = new();

        /// <summary>
        /// The closing Frame does the first layout, so a count read after construction is a
        /// baseline and later differences belong to the test's own change.
        /// </summary>
        public Screen(int rows = 50)
        {
            Box = SceneFixture.AddAt(Fixture.Root, "Box", 0, 1600, 1080, 300);
            Time = new SceneObject("Time", Box).AddComponent<Text>();
            Time.RectTransform.Stretch();
            Time.Value = "1:00.00";
            Viewport = SceneFixture.AddAt(Fixture.Root, "Viewport", 0, 0, 1080, 1600);
            // Anchored to the viewport's top edge with zero offsets: the width follows the
            // viewport, while the height starts at zero and comes from the fitter.
            List = SceneFixture.Add(Viewport, "List", new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero);
            // With the pivot on the top edge, a change of height moves the lower edge and leaves
            // the first row in place.
            List.Transform.Pivot = new Vector2(0.5f, 1);
            ListGroup = List.AddComponent<VerticalLayoutGroup>();
            ListGroup.Spacing = 2;
            List.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (var i = 0; i < rows; i++) AddRow("Segment " + i);
            Fixture.Player.Frame();
        }

        /// <summary>
        /// Appends a row of three objects: the row itself, its name as child 0 and its time as
        /// child 1. Tests reach the time by that index, so the order of creation matters.
        /// </summary>
        public SceneObject AddRow(string name)
        {
            var row = new SceneObject("Row", List);
            var group = row.AddComponent<VerticalLayoutGroup>();
            group.Padding = new Padding(24, 24, 10, 10);
            var label = new SceneObject("Name", row).AddComponent<Text>();
            label.Wrap = true;
            label.Value = name;
            Names.Add(label);
            var time = new SceneObject("Time", row).AddComponent<Text>();
            // Digits of equal width keep "1:00" and "1:01" the same size, which the test without a
            // layout pass depends on.
            time.TabularDigits = true;
            time.Value = "1:00";
            return row;
        }

        /// <summary>
        /// A running total, so tests subtract an earlier reading from it.
        /// </summary>
        public long LaidOut => Fixture.Player.Scene.LaidOutObjects;

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// Collects rectangles parent first, then children in sibling order. Two walks of an unchanged
    /// tree therefore line up entry by entry, and a plain sequence comparison is enough.
    /// </summary>
    private static List<Rect> WorldRects(SceneObject root)
    {
        var rects = new List<Rect>();
        void Walk(SceneObject o)
        {
            rects.Add(o.Transform.WorldRect);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(root);
        return rects;
    }

    [Fact]
    public void A_time_changing_in_a_box_of_fixed_size_is_drawn_again_without_a_layout_pass()
    {
        using var screen = new Screen();
        var laidOut = screen.LaidOut;

        screen.Time.Value = "1:00.01";
        // Read before Frame, so it shows that setting the text itself asked for a redraw.
        Assert.True(screen.Fixture.Player.NeedsRedraw);
        screen.Fixture.Player.Frame();

        Assert.Equal(laidOut, screen.LaidOut);
    }

    [Fact]
    public void A_time_of_the_same_size_changing_in_a_row_of_the_list_is_drawn_again_without_a_layout_pass()
    {
        using var screen = new Screen();
        var laidOut = screen.LaidOut;

        screen.List.Children[3].Children[1].GetComponent<Text>()!.Value = "1:01";
        Assert.True(screen.Fixture.Player.NeedsRedraw);
        screen.Fixture.Player.Frame();

        Assert.Equal(laidOut, screen.LaidOut);
    }

    [Fact]
    public void A_name_changing_in_a_row_lays_out_its_list_and_nothing_beside_it()
    {
        using var screen = new Screen();
        var laidOut = screen.LaidOut;
        // The list plus a row, a name and a time for each of the 50 rows: 1 + 3 × 50 = 151. The
        // viewport, the box and its time are not counted, so laying them out would fail the test.
        var listObjects = 1 + 3 * screen.Names.Count;

        screen.Names[10].Value = "A segment whose name is far too long for one line of the row, so it wraps onto a second";
        screen.Fixture.Player.Frame();

        Assert.Equal(listObjects, screen.LaidOut - laidOut);
        // A second line makes the name about twice as high as its one-line neighbour; the factor
        // 1.5 lies between the two.
        Assert.True(screen.Names[10].RectTransform.Rect.Height > screen.Names[9].RectTransform.Rect.Height * 1.5f);
    }

    /// <summary>
    /// The keys are the theory's data and the test looks the action up again, so a case is named by
    /// plain text in the test results. A new entry becomes a new case by itself.
    /// </summary>
    private static readonly Dictionary<string, Action<Screen>> SizeChanges = new()
    {
        { "a name wraps onto more lines", s => s.Names[3].Value = string.Join(' ', Enumerable.Repeat("long words", 30)) },
        { "the viewport narrows", s => s.Viewport.Transform.OffsetMax = new Vector2(600, 1600) },
        { "a row is added", s => s.AddRow("Added") },
        { "a row is hidden", s => s.List.Children[5].SetActive(false) },
        { "a row moves to the top", s => s.List.Children[7].SetAsFirstSibling() },
        { "a row is destroyed", s => s.List.Children[2].Destroy() },
        { "the rows move apart", s => s.ListGroup.Spacing = 40 },
        { "a row asks for more height", s => s.List.Children[4].AddComponent<LayoutElement>().MinHeight = 300 },
        { "a row is moved out of its slot", s => s.List.Children[6].Transform.AnchoredPosition += new Vector2(0, 500) },
        { "the window resizes", s => s.Fixture.Player.SetCanvasSize(720, 1280) },
    };

    public static TheoryData<string> Changes => new(SizeChanges.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_of_size_lays_out_the_same_rectangles_as_a_full_pass(string what)
    {
        using var screen = new Screen();
        SizeChanges[what](screen);
        screen.Fixture.Player.Frame();
        // Must be copied before the rebuild below, which writes its results into the same
        // transforms.
        var incremental = WorldRects(screen.Fixture.Root);

        LayoutRebuilder.Rebuild(screen.Fixture.Root);

        Assert.True(incremental.SequenceEqual(WorldRects(screen.Fixture.Root)), what);
    }
}
