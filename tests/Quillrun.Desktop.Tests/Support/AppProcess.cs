/*
 * Starts the desktop app as a child process and collects its standard error while it runs. A
 * reader callback appends lines to a shared buffer, and WaitForLine polls snapshots of it, so both
 * sides take the same lock. Disposing kills a child that is still running.
 */
using System.Diagnostics;
using System.Text;

namespace Quillrun.Desktop.Tests.Support;

/// <summary>The executable in its own process on a data folder of the test's, its standard error kept for the test to read.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    public AppProcess(string dataHome)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Quillrun.Desktop.dll") },
            RedirectStandardError = true,
        };
        start.Environment["XDG_DATA_HOME"] = dataHome;
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) =>
        {
            // Lines arrive on another thread, and StringBuilder is not thread-safe. The end of the
            // stream arrives as null, which adds just an empty line.
            lock (_output) _output.AppendLine(e.Data);
        };
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public int ExitCode => _process.ExitCode;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Waits for the <paramref name="count"/>-th line holding <paramref name="text"/> and returns it.</summary>
    public string WaitForLine(string text, int count = 1)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            // The whole output is searched each time, so a line printed before the call counts
            // too; count 2 returns lines[1].
            var lines = Output.Split('\n').Where(l => l.Contains(text)).ToList();
            if (lines.Count >= count) return lines[count - 1];
            // Checked after the search, so an exited process still yields a line already captured.
            if (DateTime.UtcNow > until || _process.HasExited) throw new TimeoutException($"no line with '{text}' in:\n{Output}");
            Thread.Sleep(50);
        }
    }

    public bool WaitForExit(TimeSpan wait) => _process.WaitForExit(wait);
    public void WaitForExit() => _process.WaitForExit();
    public void Kill() => _process.Kill();

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }
}
