using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;
using static SDL.SDL3;

namespace Quillrun.Desktop.Tests;

/// <summary>The real loop runs a frame as soon as input arrives, between the frames that animation paces.</summary>
[Collection("Window")]
public class FrameOnInputWindowTests
{
    /// <summary>The test sets animation frames seconds apart, far longer than any frame for input may take.</summary>
    private static readonly TimeSpan Pace = TimeSpan.FromSeconds(3);

    /// <summary>Wants every paced frame, as a running timer does; notes when each frame ran, when one saw Space and when the follow-up it asked for ran.</summary>
    private sealed class Clockwork : Behaviour
    {
        public volatile int Frames;
        public long LastFrameNs, SpaceFrameNs, FollowUpNs;

        protected override bool WantsFrames => true;

        protected override void Update()
        {
            var now = (long)SDL_GetTicksNS();
            foreach (var key in Owner.Scene!.Player!.Events.KeyEvents)
                if (key is { Key: Key.Space, Down: true })
                {
                    Interlocked.Exchange(ref SpaceFrameNs, now);
                    Owner.Scene!.Player!.FollowUp(() => Interlocked.Exchange(ref FollowUpNs, (long)SDL_GetTicksNS()));
                }
            Interlocked.Exchange(ref LastFrameNs, now);
            Frames++;
        }
    }

    [DisplayFact]
    public void A_key_its_follow_up_and_work_posted_from_another_thread_each_get_a_frame_at_once_while_the_loop_waits_for_a_paced_one()
    {
        Clockwork clock = null!;
        using var session = new WindowSession(p => clock = p.Root.AddComponent<Clockwork>(), framePeriod: Pace);
        X11.Xdotool("windowfocus", "--sync", session.Window);

        var paced = NextPacedFrame(clock);
        X11.Xdotool("key", "space");
        WaitUntil(() => Interlocked.Read(ref clock.SpaceFrameNs) != 0, "the frame with the key");
        Assert.InRange(Interlocked.Read(ref clock.SpaceFrameNs) - paced, 0, Pace.Ticks * 100 / 3);
        WaitUntil(() => Interlocked.Read(ref clock.FollowUpNs) != 0, "the key's follow-up");
        Assert.InRange(Interlocked.Read(ref clock.FollowUpNs) - Interlocked.Read(ref clock.SpaceFrameNs), 0, Pace.Ticks * 100 / 3);

        paced = NextPacedFrame(clock);
        long ranNs = 0;
        session.Host.Player.Dispatcher.Post(() => Interlocked.Exchange(ref ranNs, (long)SDL_GetTicksNS()));
        WaitUntil(() => Interlocked.Read(ref ranNs) != 0, "the posted work");
        Assert.InRange(Interlocked.Read(ref ranNs) - paced, 0, Pace.Ticks * 100 / 3);
    }

    /// <summary>Waits for a frame to run and gives its time: the next paced one is a whole pace later.</summary>
    private static long NextPacedFrame(Clockwork clock)
    {
        var seen = clock.Frames;
        WaitUntil(() => clock.Frames != seen, "a paced frame");
        return Interlocked.Read(ref clock.LastFrameNs);
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"waited in vain for {what}");
            Thread.Sleep(5);
        }
    }
}
