/*
 * Drives a Player by hand, one Begin and then single Frame calls, and checks what scripts see in
 * each frame. Small Behaviour classes record their callbacks or the frame number in which a step
 * ran, and the tests compare those records with exact sequences. Expected numbers rest on
 * FrameCount being 0 before the first Frame and 1 during it. Exceptions thrown by scripts do not
 * reach the test, so failures are looked up in the platform's log.
 */
using System.Collections;
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>The frame loop's order of calls, coroutines, continuations and its tolerance of failing scripts.</summary>
public class PlayerLoopTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One static list for all recorders keeps the order of calls across objects. It outlives a
        /// test, so a test that compares it must clear it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public Action? OnUpdate;
        protected internal override void Awake() => Calls.Add($"Awake {Owner.Name}");
        protected internal override void OnEnable() => Calls.Add($"OnEnable {Owner.Name}");
        protected internal override void Start() => Calls.Add($"Start {Owner.Name}");
        protected internal override void Update() => OnUpdate?.Invoke();
        protected internal override void OnDisable() => Calls.Add($"OnDisable {Owner.Name}");
        protected internal override void OnDestroy() => Calls.Add($"OnDestroy {Owner.Name}");
    }

    /// <summary>A singleton that removes a second copy of itself on creation, as the app's controllers do.</summary>
    private sealed class Single : Behaviour
    {
        public static Single? Instance;
        protected internal override void Awake()
        {
            // The first Awake claims the slot; a later one destroys its own object while the
            // player is still going through the objects to create.
            if (Instance is null) Instance = this;
            else Owner.Destroy();
        }
    }

    /// <summary>
    /// The platform is returned with the player because its log is the only place where the tests
    /// can see a caught script failure.
    /// </summary>
    private static (Player player, WidgetPlatform platform) NewPlayer()
    {
        var platform = new WidgetPlatform();
        return (new Player(platform, 1080, 1920), platform);
    }

    [Fact]
    public void Every_object_is_created_before_any_starts_and_destroy_disables_first()
    {
        lock (Recorder.Calls)
        {
            Recorder.Calls.Clear();
            var (player, _) = NewPlayer();
            new SceneObject("a", player.Root).AddComponent<Recorder>();
            var b = new SceneObject("b", player.Root);
            b.AddComponent<Recorder>();

            player.Begin();
            player.Frame();
            // No Frame follows before the comparison, so OnDisable and OnDestroy must have run
            // inside Destroy itself.
            b.Destroy();

            Assert.Equal(
                ["Awake a", "OnEnable a", "Awake b", "OnEnable b", "Start a", "Start b", "OnDisable b", "OnDestroy b"],
                Recorder.Calls);
        }
    }

    [Fact]
    public void A_second_singleton_beside_the_first_destroys_itself_without_upsetting_the_creation_step()
    {
        // The static slot is emptied before and after the test; a leftover instance would make
        // even the first object destroy itself.
        Single.Instance = null;
        var (player, platform) = NewPlayer();
        var first = new SceneObject("first", player.Root).AddComponent<Single>();
        new SceneObject("second", player.Root).AddComponent<Single>();
        // A third object shows that the creation step still reaches what comes after an object
        // that removed itself.
        var third = new SceneObject("third", player.Root).AddComponent<Single>();

        player.Begin();
        player.Frame();

        Assert.Same(first, Single.Instance);
        Assert.Equal(["first"], player.Root.Children.Select(c => c.Name).Where(n => n != "third"));
        Assert.True(third.Owner.IsDestroyed);
        // Changing a list during its enumeration throws InvalidOperationException with this text,
        // and the loop would log it instead of failing the test.
        Assert.DoesNotContain(platform.Log.Lines, l => l.Contains("Collection was modified"));
        Single.Instance = null;
    }

    private sealed class Counter : Behaviour
    {
        public readonly List<long> Frames = new();
        /// <summary>
        /// Records four numbers around three yields: one before each yield and a last one after the
        /// loop has ended.
        /// </summary>
        public IEnumerator CountThreeFrames(Player player)
        {
            for (var i = 0; i < 3; i++)
            {
                Frames.Add(player.FrameCount);
                yield return null;
            }
            Frames.Add(player.FrameCount);
        }

        public IEnumerator WaitFor(Task task, Player player)
        {
            // The number is added only after the wait, so the list stays empty until the task is
            // done and a frame has resumed the coroutine.
            yield return Wait.For(task);
            Frames.Add(player.FrameCount);
        }
    }

    [Fact]
    public void A_coroutine_runs_to_its_first_yield_at_once_then_one_step_per_frame()
    {
        var (player, _) = NewPlayer();
        var counter = new SceneObject("c", player.Root).AddComponent<Counter>();
        player.Begin();

        // StartCoroutine itself records 0, since no frame has run yet. Frames 1, 2 and 3 each
        // resume one step, and frames 4 and 5 add nothing because the coroutine has ended.
        counter.StartCoroutine(counter.CountThreeFrames(player));
        for (var i = 0; i < 5; i++) player.Frame();

        Assert.Equal([0L, 1, 2, 3], counter.Frames);
    }

    [Fact]
    public void The_host_is_called_between_input_updates_coroutines_and_layout()
    {
        var (player, _) = NewPlayer();
        var steps = new List<string>();
        var recorder = new SceneObject("r", player.Root).AddComponent<Recorder>();
        recorder.OnUpdate = () => steps.Add("update");
        player.Begin();
        // A first frame gets creation and start out of the way. It also adds an "update", which is
        // why the list is cleared before the measured frame.
        player.Frame();
        // Runs up to its first yield here, so "coroutine" is added only by the next frame.
        recorder.StartCoroutine(Steps());
        player.BetweenSteps = () => steps.Add("pump");
        steps.Clear();

        player.Frame();

        // The host gets three turns in a frame: before the updates, between updates and
        // coroutines, and after the coroutines.
        Assert.Equal(["pump", "update", "pump", "coroutine", "pump"], steps);

        IEnumerator Steps()
        {
            yield return null;
            steps.Add("coroutine");
        }
    }

    [Fact]
    public void A_coroutine_waiting_for_a_task_resumes_in_the_first_frame_after_it_completed()
    {
        var (player, _) = NewPlayer();
        var counter = new SceneObject("c", player.Root).AddComponent<Counter>();
        player.Begin();
        var source = new TaskCompletionSource();

        counter.StartCoroutine(counter.WaitFor(source.Task, player));
        player.Frame();
        player.Frame();
        // Frames 1 and 2 pass with the task still open. It completes between frames, so the
        // coroutine goes on in frame 3.
        source.SetResult();
        player.Frame();

        Assert.Equal([3L], counter.Frames);
    }

    [Fact]
    public void A_coroutine_stops_when_its_object_is_disabled()
    {
        var (player, _) = NewPlayer();
        var counter = new SceneObject("c", player.Root).AddComponent<Counter>();
        player.Begin();

        counter.StartCoroutine(counter.CountThreeFrames(player));
        player.Frame();
        // By now 0 and 1 are recorded. The coroutine would add 2 and 3 in the next two frames if
        // disabling its object did not stop it.
        counter.Owner.SetActive(false);
        player.Frame();
        player.Frame();

        Assert.Equal([0L, 1], counter.Frames);
    }

    [Fact]
    public async Task Awaited_work_continues_inside_a_frame_on_the_loop_thread()
    {
        var (player, _) = NewPlayer();
        player.Begin();
        var continuedIn = -1L;
        var continuedOn = -1;
        // With this option SetResult does not run continuations inline on the pool thread that
        // calls it.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        async Task Work()
        {
            await gate.Task;
            continuedIn = player.FrameCount;
            continuedOn = Environment.CurrentManagedThreadId;
        }

        Task work = null!;
        // Posting makes Work start inside frame 1, so its await is reached while the loop is
        // running; the variable work is null until then.
        player.Dispatcher.Post(() => work = Work());
        player.Frame();
        await Task.Run(gate.SetResult);
        // Gives a continuation that wrongly ran on the thread pool time to show itself; the -1
        // below proves that nothing has continued between frames.
        await Task.Delay(20);
        Assert.Equal(-1, continuedIn);
        // Read only now, because the awaits above may have moved the test to another thread, and
        // the loop thread is whichever thread calls Frame.
        var loopThread = Environment.CurrentManagedThreadId;
        player.Frame();

        Assert.Equal(2, continuedIn);
        Assert.Equal(loopThread, continuedOn);
        Assert.True(work.IsCompleted);
    }

    /// <summary>Focus and pause reach the scene from the host's event handling, outside any frame.</summary>
    private sealed class LateFailure : Behaviour
    {
        public readonly TaskCompletionSource Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long ContinuedIn = -1;
        protected internal override void OnApplicationFocus(bool focused) => FailLater();
        protected internal override void OnApplicationPause(bool paused) => FailLater();

        /// <summary>
        /// An async void method has no task to hold its exception; the runtime hands it to the
        /// synchronization context that was current when the method started. That context must
        /// therefore belong to the loop even when the call comes from outside a frame.
        /// </summary>
        private async void FailLater()
        {
            await Gate.Task;
            ContinuedIn = Owner.Scene!.Player!.FrameCount;
            throw new InvalidOperationException("late boom");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Async_work_started_by_focus_or_pause_fails_inside_a_frame_and_is_logged(bool focus)
    {
        var (player, platform) = NewPlayer();
        var late = new SceneObject("late", player.Root).AddComponent<LateFailure>();
        player.Begin();
        player.Frame();

        // One frame has run and none is running now, so FailLater starts outside the loop and
        // stops at its gate.
        if (focus) player.SetFocused(false);
        else player.SetPaused(true);
        await Task.Run(late.Gate.SetResult);
        await Task.Delay(20);
        Assert.Equal(-1, late.ContinuedIn);
        player.Frame();

        // Completing the gate alone resumed nothing; the second frame did.
        Assert.Equal(2, late.ContinuedIn);
        player.Frame(); // the failure of an async void is posted back to the loop
        Assert.Contains(platform.Log.Lines, l => l.Contains("late boom"));
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_loop_goes_on()
    {
        // The recorders here write their Awake and Start calls to the shared list too, so the lock
        // keeps them out of a test that compares it.
        lock (Recorder.Calls)
        {
            var (player, platform) = NewPlayer();
            var failing = new SceneObject("bad", player.Root).AddComponent<Recorder>();
            var healthy = new SceneObject("good", player.Root).AddComponent<Recorder>();
            var updates = 0;
            // The failing object comes before the healthy one, so the healthy count of 2 shows
            // that each frame goes on past the exception. Two log lines show that the failing
            // script is called again in the next frame.
            failing.OnUpdate = () => throw new InvalidOperationException("boom");
            healthy.OnUpdate = () => updates++;
            player.Begin();

            player.Frame();
            player.Frame();

            Assert.Equal(2, updates);
            Assert.Equal(2, platform.Log.Lines.Count(l => l.Contains("boom")));
        }
    }
}
