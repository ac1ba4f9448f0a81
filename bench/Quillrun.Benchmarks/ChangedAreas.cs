using Quillrun.Engine;
using SkiaSharp;

namespace Quillrun.Benchmarks;

/// <summary>What the window does each frame: the frame runs, then only its changed areas are drawn on the canvas that holds the last frame.</summary>
internal static class ChangedAreas
{
    /// <summary>Runs one frame and draws what it changed; the count of areas drawn.</summary>
    public static int FrameAndDraw(Player player, SKSurface surface)
    {
        player.Frame();
        var areas = player.PrepareRender();
        foreach (var area in areas) player.RenderArea(surface.Canvas, area);
        surface.Canvas.Flush();
        return areas.Count;
    }
}
