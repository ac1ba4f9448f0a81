namespace Quillrun.Engine;

/// <summary>
/// Maps the reference resolution to the window: the scale is the log-average of the width and height
/// ratios (match 0.5), so a phone-shaped window shows the layout as designed.
/// </summary>
public sealed class CanvasScaler : Component
{
    public float ReferenceWidth { get; set; } = 1080;
    public float ReferenceHeight { get; set; } = 1920;

    /// <summary>0 matches width, 1 matches height.</summary>
    public float Match { get; set; } = 0.5f;

    public float ScaleFor(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return 1;
        var logW = Math.Log2(pixelWidth / ReferenceWidth);
        var logH = Math.Log2(pixelHeight / ReferenceHeight);
        return (float)Math.Pow(2, logW + (logH - logW) * Match);
    }
}
