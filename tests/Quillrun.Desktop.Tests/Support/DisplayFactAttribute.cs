namespace Quillrun.Desktop.Tests.Support;

/// <summary>A test that needs an X display and the X tools; skipped, with the reason, where they are missing.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display: DISPLAY is unset (run the tests under xvfb-run, as .ci/run does)";
        else if (X11.MissingTool() is { } tool)
            Skip = $"needs {tool} (installed by .ci/run)";
    }
}
