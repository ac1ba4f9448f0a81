using Quillrun.Desktop.Tests.Support;
using Quillrun.Engine;

namespace Quillrun.Desktop.Tests;

/// <summary>The real loop sleeps while nothing happens and runs at the display's rate while something wants frames.</summary>
[Collection("Window")]
public class IdleWindowTests
{
    private sealed class Animation : Behaviour
    {
        public volatile bool Running;
        protected override bool WantsFrames => Running;
    }

    [DisplayFact]
    public void A_still_window_runs_no_frames_until_something_wants_them_and_the_first_shown_frame_is_logged()
    {
        Animation animation = null!;
        using (var session = new WindowSession(player => animation = player.Root.AddComponent<Animation>()))
        {
            session.WaitFor(p => p.FrameCount > 3 && !p.NeedsRedraw, "a drawn frame");

            // Each look runs one frame of its own; a 60 Hz loop would run about 30 more meanwhile.
            var still = FramesOver(session, TimeSpan.FromMilliseconds(500));
            Assert.InRange(still, 1, 3);

            animation.Running = true;
            session.OnLoop(_ => 0);
            var animated = FramesOver(session, TimeSpan.FromMilliseconds(500));
            Assert.True(animated > 10, $"{animated} frames in half a second");
            session.Quit();
            Assert.Matches(@"first frame shown after \d+ ms", File.ReadAllText(Path.Combine(session.DataDirectory, "quillrun.log")));
        }
    }

    private static long FramesOver(WindowSession session, TimeSpan span)
    {
        var before = session.OnLoop(p => p.FrameCount);
        Thread.Sleep(span);
        return session.OnLoop(p => p.FrameCount) - before;
    }
}
