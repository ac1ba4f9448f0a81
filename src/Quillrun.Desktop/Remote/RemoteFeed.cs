using Quillrun.Engine;

namespace Quillrun.Desktop.Remote;

/// <summary>
/// In the scene, last of the root's children: after each frame's updates it hands the overlay the run
/// as shown, while a page listens. It asks for no frames of its own, so an idle timer stays asleep.
/// </summary>
internal sealed class RemoteFeed : Behaviour
{
    public OverlayFeed Feed = null!;
    public IRemoteTimer Timer = null!;
    public IClock Clock = null!;

    protected override void Update()
    {
        if (Feed.Listeners > 0) Feed.Publish(Timer.Show(), Clock.NowNanoseconds);
    }
}
