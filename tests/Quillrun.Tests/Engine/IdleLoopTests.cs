/*
 * Checks what NextFrameDue tells the loop: the current time when a frame is needed at once, or
 * long.MaxValue when it may sleep. Each test first runs FrameAndRender until the scene is still,
 * then causes one thing and reads Due again. The clock is moved only by the fixture, so the times
 * compare exactly. _wakes counts the dispatcher's WakeUp calls, which work from another thread
 * uses to rouse a sleeping loop.
 */
using System.Collections;
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>When the loop may sleep: nothing queued, changed, stepping or asking for frames.</summary>
public class IdleLoopTests
{
    private readonly SceneFixture _ui = new();
    /// <summary>
    /// Raised with Interlocked because WakeUp may run on the thread that posted the work.
    /// </summary>
    private int _wakes;

    public IdleLoopTests() => _ui.Player.Dispatcher.WakeUp = () => Interlocked.Increment(ref _wakes);

    private long Due => _ui.Player.NextFrameDue();
    private long Now => _ui.Clock.NowNanoseconds;

    /// <summary>
    /// Both halves are needed to settle the scene: a change stays pending until the frame has run
    /// and its picture has been prepared.
    /// </summary>
    private void FrameAndRender()
    {
        _ui.Frame();
        _ui.Player.PrepareRender();
    }

    private sealed class Animation : Behaviour
    {
        public bool Running = true;
        protected internal override bool WantsFrames => Running;
    }

    [Fact]
    public void A_still_scene_sleeps_until_a_change_input_or_work_posted_from_another_thread()
    {
        var label = new SceneObject("Label", _ui.Root).AddComponent<Text>();
        FrameAndRender();
        Assert.Equal(long.MaxValue, Due);

        label.Value = "changed";
        Assert.Equal(Now, Due);
        FrameAndRender();
        Assert.Equal(long.MaxValue, Due);

        _ui.KeyDown(Key.A);
        Assert.Equal(Now, Due);
        FrameAndRender();
        Assert.Equal(long.MaxValue, Due);

        Task.Run(() => _ui.Player.Dispatcher.Post(() => { })).Wait();
        // Still 1 after the text change and the key press above, so those, made on the loop's own
        // thread, woke nothing.
        Assert.Equal(1, _wakes);
        Assert.Equal(Now, Due);
    }

    [Fact]
    public void A_follow_up_runs_in_the_next_frame_which_is_due_at_once_and_wakes_asked_for_on_the_loop_wait_until_the_frame_is_shown()
    {
        FrameAndRender();
        var ran = new List<long>();
        Action followUp = () => ran.Add(_ui.Player.FrameCount);
        _ui.Player.FollowUp(followUp);
        _ui.Player.FollowUp(followUp);
        Assert.Equal(Now, Due);
        var asked = _ui.Player.FrameCount;
        FrameAndRender();
        // The same action was queued twice but runs once, in the frame after the one that asked.
        Assert.Equal([asked + 1], ran);
        Assert.Equal(long.MaxValue, Due);

        var woken = 0;
        Action wake = () => woken++;
        _ui.Player.Dispatcher.AfterShown(wake);
        // Asking twice before the frame is shown also gives one call, and none until
        // RunAfterShown.
        _ui.Player.Dispatcher.AfterShown(wake);
        Assert.Equal(0, woken);
        _ui.Player.Dispatcher.RunAfterShown();
        Assert.Equal(1, woken);
        // From another thread the wake is not held back: it runs at once, without another
        // RunAfterShown.
        var other = new Thread(() => _ui.Player.Dispatcher.AfterShown(wake));
        other.Start();
        other.Join();
        Assert.Equal(2, woken);
    }

    private sealed class Placer : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_behaviour_made_by_posted_work_has_its_first_update_before_the_loop_sleeps()
    {
        FrameAndRender();
        Placer? placer = null;
        _ui.Player.Dispatcher.Post(() => placer = new SceneObject("Placer", _ui.Root).AddComponent<Placer>());
        FrameAndRender();
        // The posted work made the behaviour too late for that frame's updates, so the loop must
        // stay due or the first update would wait for unrelated input.
        Assert.Equal(0, placer!.Updates);
        Assert.Equal(Now, Due);
        FrameAndRender();
        Assert.Equal(1, placer.Updates);
        Assert.Equal(long.MaxValue, Due);
    }

    [Fact]
    public void A_behaviour_that_wants_frames_keeps_the_loop_running_only_while_it_is_active_and_the_app_is_in_front()
    {
        var animation = new SceneObject("Animation", _ui.Root).AddComponent<Animation>();
        FrameAndRender();
        Assert.Equal(Now, Due);

        _ui.Player.SetPaused(true);
        // Pausing overrides WantsFrames, so an animation does not keep the loop busy in the
        // background.
        Assert.Equal(long.MaxValue, Due);
        _ui.Player.SetPaused(false);

        animation.Owner.SetActive(false);
        FrameAndRender();
        Assert.Equal(long.MaxValue, Due);

        animation.Owner.SetActive(true);
        FrameAndRender();
        Assert.Equal(Now, Due);
        animation.Running = false;
        // No frame runs in between, so WantsFrames is asked anew each time Due is read.
        Assert.Equal(long.MaxValue, Due);
    }

    [Fact]
    public void A_coroutine_needs_its_next_frame_unless_it_waits_for_a_task_whose_completion_wakes_the_loop()
    {
        var done = new TaskCompletionSource();
        var owner = new SceneObject("Owner", _ui.Root).AddComponent<Animation>();
        // Turned off so that the coroutine alone can make a frame due.
        owner.Running = false;
        FrameAndRender();

        owner.StartCoroutine(OneFrameThenTheTask(done.Task));
        Assert.Equal(Now, Due);
        // This frame takes the coroutine past its first yield to the task, after which there is
        // nothing to poll.
        FrameAndRender();
        Assert.Equal(long.MaxValue, Due);

        Task.Run(done.SetResult).Wait();
        // The task completes on another thread, and that completion itself has to wake the loop.
        Assert.Equal(1, _wakes);
        Assert.Equal(Now, Due);
        FrameAndRender();
        Assert.Equal(long.MaxValue, Due);
    }

    /// <summary>
    /// The null yield needs the next frame; the wait on the task needs none until the task
    /// completes.
    /// </summary>
    private static IEnumerator OneFrameThenTheTask(Task task)
    {
        yield return null;
        yield return Wait.For(task);
    }
}
