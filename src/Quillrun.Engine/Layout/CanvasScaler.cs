namespace Quillrun.Engine;

/// <summary>
/// Maps the reference resolution to the window: the scale is the log-average of the width and height
/// ratios (match 0.5), so a phone-shaped window shows the layout as designed. With
/// <see cref="MaxScale"/> a window larger than that shows more of the layout instead of a bigger
/// one; <see cref="Zoom"/> is the user's text size on top.
/// </summary>
public sealed class CanvasScaler : Component
{
    public float ReferenceWidth { get; set; } = 1080;
    public float ReferenceHeight { get; set; } = 1920;

    /// <summary>0 matches width, 1 matches height.</summary>
    public float Match { get; set; } = 0.5f;

    /// <summary>The most window pixels per layout unit before the zoom; null lets the scale grow with the window.</summary>
    public float? MaxScale { get; set; }

    /// <summary>Multiplies the scale: 1.5 shows text and rows half as large again.</summary>
    public float Zoom { get; set; } = 1;

    public float ScaleFor(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return Zoom;
        var logW = Math.Log2(pixelWidth / ReferenceWidth);
        var logH = Math.Log2(pixelHeight / ReferenceHeight);
        var fit = (float)Math.Pow(2, logW + (logH - logW) * Match);
        return (MaxScale is { } most ? Math.Min(most, fit) : fit) * Zoom;
    }
}
