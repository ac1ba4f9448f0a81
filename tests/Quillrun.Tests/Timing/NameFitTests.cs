using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>Segment names: whole where there is room, smaller before they are cut, and whole in the timer panel.</summary>
[Collection("App")]
public sealed class NameFitTests
{
    [Fact]
    public void A_name_shrinks_to_its_box_before_it_is_cut_and_the_timer_shows_the_current_one_whole()
    {
        using var t = new TimingFixture(Blank(4), width: 540, height: 960);
        string[] names = ["Golden Ridge", "The Summit, checkpoint 2500 M", "Celestial Resort Hotel, the elevator shaft and the roof", "Mirror Temple (inside the reflection)"];
        for (var i = 0; i < names.Length; i++) Cat.segments[i].name = names[i];
        t.Press();
        for (var i = 0; i < 3; i++)
        {
            t.Wait(30);
            t.Press();
        }
        t.Host.Step();
        // The fit is made when the texts are laid out for drawing.
        t.Host.Player.PrepareRender();

        var rows = TimerRows.Select(r => r.NameText).ToList();
        Assert.Equal((false, rows[0].FontSize), (rows[0].IsCut, rows[0].ShownFontSize));
        Assert.False(rows[1].IsCut);
        Assert.InRange(rows[1].ShownFontSize, rows[1].MinFontSize, rows[1].FontSize - 0.5f);
        Assert.Equal((true, rows[2].MinFontSize), (rows[2].IsCut, rows[2].ShownFontSize));

        var current = TimerPanel.SegNameText;
        Assert.Equal(names[3], current.Value);
        Assert.False(current.IsCut);
    }
}
