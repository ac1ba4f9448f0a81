/*
 * Takes new best segments, or a discarded run, through a reset and checks the dialog, the menu
 * state and the saved category afterwards. A test builds a TimingFixture, plays a run on its
 * simulated clock, resets it by key or menu and then answers, skips or undoes that reset. The run
 * must reach the wanted state before the reset, because the question opens only when a best was
 * beaten. Dialogs and desktop options are reached through the shared AppFixture.Manager, the timer
 * through the static members of TimingFixture.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;
using static Quillrun.Tests.Timing.TimingFixture;

namespace Quillrun.Tests.Timing;

/// <summary>A reset with new bests answered from the keyboard, the desktop's reset setting, and undoing a reset.</summary>
[Collection("App")]
public sealed class ResetByKeysTests
{
    /// <summary>
    /// A tuple holds segment time, split time and best segment. With bests of 12, a 9 s segment is
    /// a gold and a 13 s one is not.
    /// </summary>
    private static readonly (double, double, double)[] Three = [(12, 12, 12), (12, 24, 12), (12, 36, 12)];

    /// <summary>Starts, takes a gold on the first segment at 9 s and stands 3 s into the second.</summary>
    private static void RunWithAGold(TimingFixture t)
    {
        var start = t.Now;
        t.Press();
        t.RunUntil(start + 9);
        t.Press();
        t.Wait(3);
    }

    /// <summary>
    /// Fails unless exactly one dialog is open, so calling it also proves that the question was
    /// asked.
    /// </summary>
    private static AlertDialog Question() => (AlertDialog)Assert.Single(AppFixture.Manager.Dialogs);

    /// <summary>
    /// Keys pressed in turn, the best then saved, and the state after. The focus starts on the
    /// button that saves (9) and resets; the next one resets and keeps the old 12, and the third
    /// goes back to the paused run. So "Right Right Enter" and "Shift+Tab Enter" both reach the
    /// third button, one forwards and one by wrapping backwards.
    /// </summary>
    public static TheoryData<string, double, MenuState> Answers => new()
    {
        { "Enter", 9, MenuState.Ready },
        { "Tab Enter", 12, MenuState.Ready },
        { "Right Right Enter", 12, MenuState.Paused },
        { "Tab Tab Tab Enter", 9, MenuState.Ready }, // the focus wraps round
        { "Shift+Tab Enter", 12, MenuState.Paused },
        { "bound TouchArea", 9, MenuState.Ready },
        { "bound Reset", 12, MenuState.Ready },
        { "Escape", 12, MenuState.Paused },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_reset_question_is_answered_by_keys(string keys, double savedBest, MenuState after)
    {
        using var t = new TimingFixture(Three, runCount: 2);
        RunWithAGold(t);
        t.Host.PressKey(Key.R);
        Question();
        foreach (var key in keys.Split(' '))
        {
            // The word "bound" is only a marker: the word after it is parsed as a KeyAction and
            // handed straight to TimerKeys, with no key pressed.
            if (key == "bound") continue;
            if (keys.StartsWith("bound", StringComparison.Ordinal))
                Assert.True(TimerKeys.Perform(AppFixture.Manager, Enum.Parse<KeyAction>(key), true, t.Host.Clock.NowNanoseconds));
            else if (key.StartsWith("Shift+", StringComparison.Ordinal)) t.Host.PressKey(Enum.Parse<Key>(key[6..]), KeyModifiers.Shift);
            else t.Host.PressKey(Enum.Parse<Key>(key));
        }
        t.Host.Step();
        Assert.Empty(AppFixture.Manager.Dialogs);
        Assert.Equal(after, TimerPanel.CurMenuState);
        Assert.Equal(savedBest, t.Saved().segments[0].goldSegTime, 9);
    }

    [Fact]
    public void Tab_shows_the_focus_on_the_next_button_and_only_there()
    {
        using var t = new TimingFixture(Three);
        RunWithAGold(t);
        t.Host.PressKey(Key.R);
        var marks = Question().ButtonPanel.GetComponentsInChildren<Button>().Select(b => b.Owner.FindChild(ChildNames.FocusMark)!).ToList();
        // No mark shows until a key moves the focus, although Enter alone already answers with the
        // first button. That is why the first Tab lands on the second.
        Assert.All(marks, m => Assert.False(m.ActiveSelf));
        t.Host.PressKey(Key.Tab);
        Assert.Equal([false, true, false], marks.Select(m => m.ActiveSelf));
        t.Host.PressKey(Key.Left);
        Assert.Equal([true, false, false], marks.Select(m => m.ActiveSelf));
    }

    [Theory]
    [InlineData(ResetWithBests.AlwaysSave, 9, 2)]
    [InlineData(ResetWithBests.NeverSave, 12, 2)]
    public void The_desktop_setting_saves_or_drops_new_bests_without_asking(ResetWithBests setting, double savedBest, int runs)
    {
        using var t = new TimingFixture(Three, runCount: 2);
        // Set after the fixture is built but before R is pressed, since the reset reads the
        // setting.
        AppFixture.Manager.KeyBindings = new FakeDesktopOptions { ResetWithBests = setting };
        RunWithAGold(t);
        t.Host.PressKey(Key.R);
        Assert.Empty(AppFixture.Manager.Dialogs);
        Assert.Equal(MenuState.Ready, TimerPanel.CurMenuState);
        var saved = t.Saved();
        // The run count stays at 2 whether or not the best is kept. Rounding lets the tuples be
        // compared without floating-point noise.
        Assert.Equal((savedBest, runs), (Math.Round(saved.segments[0].goldSegTime, 9), saved.runCount));
    }

    [Fact]
    public void A_reset_by_mistake_is_undone_by_a_key_and_the_run_goes_on_to_be_saved()
    {
        // Bests of 10 s keep the 13 s first segment from being a gold, so the reset below asks
        // nothing.
        using var t = new TimingFixture([(20, 20, 10), (20, 40, 10), (20, 60, 10)]);
        var start = t.Now;
        t.Press();
        t.RunUntil(start + 13);
        t.Press();
        t.RunUntil(start + 20);
        t.Host.PressKey(Key.R); // nothing new yet: resets at once
        Assert.Equal(MenuState.Ready, TimerPanel.CurMenuState);
        Assert.Equal([ButtonAction.Start, ButtonAction.UndoReset, ButtonAction.NextComparison], Menu);

        // These 5 s pass while the run is reset and must not be added to it: it comes back paused
        // at 20.0, in its second segment.
        t.Wait(5);
        t.Host.PressKey(Key.U);
        Assert.Equal(MenuState.Paused, TimerPanel.CurMenuState);
        Assert.Equal(1, TimerPanel.CurSegmentIndex);
        Assert.Equal("13.0", TimerRows[0].SplitTimeText.Value);
        Assert.Equal("20.0", TimerPanel.RunTimeText.Value);
        Assert.True(TimerPanel.MenuHintText.Owner.ActiveSelf); // the menu is still there to hold for

        t.Host.PressKey(Key.P);
        t.Wait(10);
        t.Press();
        t.Wait(10);
        t.Press();
        Assert.Equal(MenuState.Complete, TimerPanel.CurMenuState);
        t.Press();
        // The run goes on from 20, so 10 s more gives the split at 30 and another 10 s the finish
        // at 40. The time spent reset or paused is left out.
        Assert.Equal([13.0, 30.0, 40.0], t.Saved().segments.Select(s => Math.Round(s.pbSplitTime, 1)));
    }

    [Fact]
    public void A_discarded_finished_run_comes_back_from_the_menu_but_not_after_a_while()
    {
        using var t = new TimingFixture(Three, runCount: 1);
        var start = t.Now;
        t.Press();
        // Segments of 13 s miss the bests of 12, and 39 misses the old final split of 36.
        foreach (var s in new[] { 13.0, 26, 39 })
        {
            t.RunUntil(start + s);
            t.Press();
        }
        t.Choose(ButtonAction.Discard);
        Assert.Equal(MenuState.Ready, TimerPanel.CurMenuState);
        t.Choose(ButtonAction.UndoReset);
        Assert.Equal(MenuState.Complete, TimerPanel.CurMenuState);
        Assert.Equal("39.0", TimerRows[2].SplitTimeText.Value);
        Assert.True(TimerPanel.MenuHintText.Owner.ActiveSelf);

        t.Choose(ButtonAction.Discard);
        // The first discard was undone at once; 31 s after the second one the key no longer brings
        // the run back, and the saved run count is still 1.
        t.Wait(31);
        t.Host.PressKey(Key.U);
        Assert.Equal(MenuState.Ready, TimerPanel.CurMenuState);
        Assert.Equal(1, t.Saved().runCount);
    }
}
