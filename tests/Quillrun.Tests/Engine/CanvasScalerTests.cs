using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>How many layout units a window shows: the phone layout in a phone-sized window, more of it in a larger one.</summary>
public class CanvasScalerTests
{
    [Theory]
    [InlineData(540, 960, null, 1f, 1080, 1920)]
    [InlineData(1080, 1920, null, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 1f, 1080, 1920)]
    // Larger than the default window: more units, not larger ones.
    [InlineData(1920, 1080, 0.5f, 1f, 3840, 2160)]
    [InlineData(540, 1920, 0.5f, 1f, 1080, 3840)]
    // Smaller: the layout shrinks to fit as before.
    [InlineData(270, 480, 0.5f, 1f, 1080, 1920)]
    [InlineData(540, 960, 0.5f, 1.5f, 720, 1280)]
    [InlineData(1920, 1080, 0.5f, 2f, 1920, 1080)]
    public void The_root_spans_the_window_in_units_of_the_default_window_times_the_text_size(int width, int height, float? maxScale, float zoom, float unitsWide, float unitsHigh)
    {
        var scaler = new CanvasScaler { MaxScale = maxScale, Zoom = zoom };
        var scale = scaler.ScaleFor(width, height);
        Assert.Equal(unitsWide, width / scale, 0.5f);
        Assert.Equal(unitsHigh, height / scale, 0.5f);
    }
}
