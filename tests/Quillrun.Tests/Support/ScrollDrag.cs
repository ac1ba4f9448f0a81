using Quillrun.Engine;

namespace Quillrun.Tests.Support;

public static class ScrollDrag
{
    /// <summary>Drags the list by a finger, a third of its height at a time (40 times at most: the desktop's settings are long), until the target's centre is inside it.</summary>
    public static void DragIntoView(this HeadlessHost host, ScrollRect scroll, SceneObject target)
    {
        var view = scroll.Viewport.WorldRect;
        for (var i = 0; i <= 40; i++)
        {
            var y = target.Transform.WorldRect.Center.Y;
            if (y > view.YMin + 20 && y < view.YMax - 20) return;
            if (i == 40) break;
            var from = view.Center;
            var to = from + new System.Numerics.Vector2(0, y < view.Center.Y ? view.Height / 3 : -view.Height / 3);
            host.PointerDown(from);
            for (var step = 1; step <= 8; step++)
            {
                host.Advance(TimeSpan.FromMilliseconds(16));
                host.PointerMove(System.Numerics.Vector2.Lerp(from, to, step / 8f));
            }
            host.Advance(TimeSpan.FromMilliseconds(100));
            host.PointerUp(to);
            host.Advance(TimeSpan.FromSeconds(2));
        }
        Assert.Fail($"{target.Name} never came into view: {target.Transform.WorldRect} in {view}");
    }
}
