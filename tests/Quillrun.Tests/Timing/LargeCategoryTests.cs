/*
 * Runs a category far too long to build in full and checks that the list keeps between 5 and 30
 * row objects while it is scrolled and timed. Rows are made for the part in view, so a position
 * among the children equals a segment index only when the list is at its start; elsewhere the
 * tests ask RowFor with the segment index. The single test scrolls to both ends, splits forty
 * times, takes one split back and returns to the first row.
 */
using Quillrun.Engine;
using static Quillrun.Tests.Support.AppFixture;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>A category of 10,000 segments: the lists make only the rows in view, and the rows follow the run.</summary>
[Collection("App")]
public sealed class LargeCategoryTests
{
    private const int Count = 10_000;

    private static VirtualRows Rows => Segs.ContentPanel.GetComponent<VirtualRows>()!;
    private static ScrollRect Scroll => Segs.ScrollView.GetComponent<ScrollRect>()!;

    /// <summary>
    /// True when the whole row lies inside the viewport, with half a unit of slack at both edges
    /// for rounding.
    /// </summary>
    private static bool InView(SceneObject row)
    {
        var view = Scroll.Viewport.WorldRect;
        var rect = row.Transform.WorldRect;
        return rect.YMin >= view.YMin - 0.5f && rect.YMax <= view.YMax + 0.5f;
    }

    [Fact]
    public void Opening_scrolling_and_timing_make_only_the_rows_in_view()
    {
        using var t = new TimingFixture(Blank(Count), width: 540, height: 960);
        Assert.InRange(Segs.ContentPanel.Children.Count, 5, 30);
        // The content is as tall as if every row existed, with one separator fewer than rows, so
        // the scroll range is right.
        Assert.Equal(Count * (Theme.RowHeight + Theme.Separator) - Theme.Separator, Segs.ContentPanel.Transform.Rect.Height, 1f);

        t.Host.PressKey(Key.End);
        var last = Segs.ContentPanel.Children[^1].GetComponent<SegListItem>()!;
        Assert.Equal(Count - 1, last.Index);
        Assert.True(InView(last.Owner));
        t.Host.PressKey(Key.Home);
        Assert.Equal(0, Segs.ContentPanel.Children[0].GetComponent<SegListItem>()!.Index);

        t.Press();
        Assert.InRange(TimerRows.Count, 5, 30);
        Assert.Equal(Theme.CurrentRow, TimerRows[0].BackImage.Color);
        // Forty splits a little over a second apart leave segment 40 current, far beyond the rows
        // first made.
        for (var i = 0; i < 40; i++)
        {
            t.Wait(1);
            t.Press();
        }
        var current = Rows.RowFor(40)!.GetComponent<SegTimerListItem>()!;
        Assert.Equal(Theme.CurrentRow, current.BackImage.Color);
        Assert.True(InView(Rows.RowFor(41)!), "the row after the current one is in view");
        Assert.Equal(Theme.Row, Rows.RowFor(39)!.GetComponent<SegTimerListItem>()!.BackImage.Color);
        Assert.NotEqual("", Rows.RowFor(39)!.GetComponent<SegTimerListItem>()!.SplitTimeText.Value);
        Assert.InRange(Segs.ContentPanel.Children.Count, 5, 30);

        t.Choose(ButtonAction.Unsplit);
        Assert.Equal(Theme.CurrentRow, Rows.RowFor(39)!.GetComponent<SegTimerListItem>()!.BackImage.Color);
        Assert.True(InView(Rows.RowFor(39)!));

        // Scrolled back to the start by the keys, the first rows show their times from the run core.
        t.Host.PressKey(Key.Home);
        Assert.Equal(0, Rows.First);
        Assert.Equal(Manager.TimeToString(Manager.Run.SplitTimes[0], false, false, -1, -1), TimerRows[0].SplitTimeText.Value);
    }
}
