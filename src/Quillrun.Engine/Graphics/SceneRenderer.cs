using SkiaSharp;

namespace Quillrun.Engine;

/// <summary>Draws the active tree of a scene onto a Skia canvas.</summary>
public sealed class SceneRenderer
{
    public void Render(Scene scene, SKCanvas canvas, float scale, int pixelHeight)
    {
        canvas.Clear(new SKColor(0x10, 0x14, 0x18));
    }
}
