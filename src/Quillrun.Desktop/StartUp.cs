using System.Diagnostics;

namespace Quillrun.Desktop;

/// <summary>How long the process has run, for the start-up figure; the bare window program in bench/ measures the same way.</summary>
internal static class StartUp
{
    /// <summary>Time since the system started this process (Linux counts it in ticks of 10 ms).</summary>
    public static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}
