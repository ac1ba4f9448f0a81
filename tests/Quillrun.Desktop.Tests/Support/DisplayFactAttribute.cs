using System.Runtime.CompilerServices;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>
/// A test that needs an X display and the X tools; skipped where they are missing. The reason goes
/// into the test's name too, as the test runner shows skip reasons only at its detailed verbosity.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    /// <param name="tools">Programs this test needs beyond the X tools every window test needs.</param>
    public DisplayFactAttribute(string[]? tools = null, [CallerMemberName] string test = "")
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display: DISPLAY is unset (run the tests under xvfb-run, as .ci/run does)";
        else if (X11.MissingTool(tools ?? []) is { } tool)
            Skip = $"needs {tool} (installed by .ci/run)";
        if (Skip is not null) DisplayName = $"{test}, skipped: {Skip}";
    }
}
