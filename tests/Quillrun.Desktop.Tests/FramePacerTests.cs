namespace Quillrun.Desktop.Tests;

/// <summary>The loop's pacing on a clock the test moves: when frames run, with and without input.</summary>
public class FramePacerTests
{
    private const long Ms = 1_000_000;
    private const long Period = 16 * Ms;

    /// <summary>A loop whose events arrive at set times; waiting moves the clock to the next one or the deadline.</summary>
    private sealed class ScriptedLoop : IPacedLoop
    {
        private readonly SortedList<long, bool> _arrivals = new();

        public long NowNs { get; set; }

        /// <summary>When the scene wants its next frame: long.MaxValue while it wants none.</summary>
        public long Due { get; set; }

        public bool InputWaiting { get; set; }
        public List<long> Waits { get; } = new();

        /// <summary>An event at <paramref name="atNs"/>: input a frame must show, or (false) one that is not, such as a pointer move.</summary>
        public void Arrives(long atNs, bool input = true) => _arrivals.Add(atNs, input);

        public long NextFrameDue() => Due;

        public void WaitForEvents(long deadlineNs)
        {
            Waits.Add(deadlineNs);
            if (_arrivals.Count > 0 && _arrivals.Keys[0] <= deadlineNs)
            {
                NowNs = Math.Max(NowNs, _arrivals.Keys[0]);
                InputWaiting |= _arrivals.Values[0];
                _arrivals.RemoveAt(0);
                return;
            }
            if (deadlineNs == long.MaxValue) throw new InvalidOperationException("the loop would wait for ever");
            NowNs = deadlineNs;
        }
    }

    private static (FramePacer pacer, ScriptedLoop loop) Running()
    {
        var loop = new ScriptedLoop();
        var pacer = new FramePacer(loop, Period);
        pacer.WaitForFrame();
        pacer.FrameDone(forInput: false);
        return (pacer, loop);
    }

    /// <summary>Runs frames until <paramref name="untilNs"/> and gives the time of each and whether input called for it.</summary>
    private static List<(long at, bool forInput)> Frames(FramePacer pacer, ScriptedLoop loop, long untilNs)
    {
        var frames = new List<(long, bool)>();
        while (true)
        {
            var forInput = pacer.WaitForFrame();
            if (loop.NowNs > untilNs) return frames;
            frames.Add((loop.NowNs, forInput));
            loop.InputWaiting = false;
            pacer.FrameDone(forInput);
        }
    }

    [Fact]
    public void A_key_while_a_running_timer_waits_for_its_next_frame_gets_a_frame_at_once_and_the_pace_stays()
    {
        var (pacer, loop) = Running();
        loop.Arrives(3 * Ms);

        var frames = Frames(pacer, loop, 40 * Ms);

        Assert.Equal([(3 * Ms, true), (16 * Ms, false), (32 * Ms, false)], frames);
    }

    [Fact]
    public void A_pointer_move_waits_for_the_paced_frame()
    {
        var (pacer, loop) = Running();
        loop.Arrives(3 * Ms, input: false);

        Assert.Equal([(16 * Ms, false)], Frames(pacer, loop, 20 * Ms));
    }

    [Fact]
    public void Input_on_a_paced_deadline_or_a_frame_that_ran_late_sets_the_pace_from_there()
    {
        var (pacer, loop) = Running();
        loop.Arrives(16 * Ms);
        Assert.Equal([(16 * Ms, true), (32 * Ms, false)], Frames(pacer, loop, 40 * Ms));

        // The frame due at 48 ran until 90: one follows at once, not a burst to catch up.
        loop.NowNs = 90 * Ms;
        pacer.FrameDone(forInput: false);
        Assert.Equal([(90 * Ms, false), (106 * Ms, false)], Frames(pacer, loop, 110 * Ms));
    }

    [Fact]
    public void With_nothing_due_the_loop_waits_until_input_or_the_next_due_frame()
    {
        var (pacer, loop) = Running();
        loop.Due = long.MaxValue;
        loop.Arrives(5_000 * Ms);

        Assert.True(pacer.WaitForFrame());
        Assert.Equal(5_000 * Ms, loop.NowNs);
        Assert.Equal(long.MaxValue, loop.Waits[^1]);

        loop.InputWaiting = false;
        pacer.FrameDone(forInput: true);
        loop.Due = 5_500 * Ms;
        Assert.False(pacer.WaitForFrame());
        Assert.Equal(5_500 * Ms, loop.NowNs);
    }

    [Fact]
    public void Input_already_waiting_runs_a_frame_without_waiting()
    {
        var (pacer, loop) = Running();
        loop.NowNs = 1 * Ms;
        loop.InputWaiting = true;

        Assert.True(pacer.WaitForFrame());
        Assert.Equal(1 * Ms, loop.NowNs);
        Assert.Empty(loop.Waits);
    }
}
