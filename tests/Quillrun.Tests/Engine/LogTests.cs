/*
 * Checks that FileLog writes the same time-stamped lines to a file and to an error writer, keeps
 * the previous file under another name, and copes without a file. Lines may be written after Write
 * returns, so tests dispose or flush the log before they read the output.
 */
using Quillrun.Engine;
using Quillrun.Tests.Support;

namespace Quillrun.Tests.Engine;

public class LogTests
{
    [Fact]
    public void FileLog_writes_time_stamped_lines_to_the_file_and_to_stderr_and_keeps_the_previous_run()
    {
        using var dir = new TempDirectory();
        var path = dir.File("quillrun.log");
        File.WriteAllText(path, "last run\n");
        var stderr = new StringWriter();

        using (var log = new FileLog(path, stderr))
        {
            log.Write("saved userdata");
        }

        // Exactly one line also proves that the earlier run's text is no longer in this file.
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} saved userdata$", line);
        Assert.Equal(line + Environment.NewLine, stderr.ToString());
        Assert.Equal("last run\n", File.ReadAllText(dir.File("quillrun-prev.log")));
    }

    [Fact]
    public void FileLog_without_a_writable_file_still_logs_to_stderr()
    {
        using var dir = new TempDirectory();
        var stderr = new StringWriter();

        // The directory "missing" is not created, so the file cannot be opened.
        using var log = new FileLog(dir.File("missing/quillrun.log"), stderr);
        log.Write("android back button down");
        // The log is still open at the check below, so the pending line has to be flushed first.
        log.Flush();

        Assert.EndsWith(" android back button down" + Environment.NewLine, stderr.ToString());
    }

    [Fact]
    public void FileLog_writes_out_every_line_in_order_off_the_writing_thread_and_all_of_them_by_dispose()
    {
        using var dir = new TempDirectory();
        var path = dir.File("quillrun.log");
        var stderr = new StringWriter();

        using (var log = new FileLog(path, stderr))
        {
            for (var i = 0; i < 5000; i++) log.Write($"line {i}");
        }

        var lines = File.ReadAllLines(path);
        // The time stamp takes 23 characters and the space one more, so the message starts at
        // index 24. Comparing the sequences catches lost, doubled and reordered lines.
        Assert.Equal(Enumerable.Range(0, 5000).Select(i => $"line {i}"), lines.Select(l => l[24..]));
        Assert.Equal(string.Join("", lines.Select(l => l + Environment.NewLine)), stderr.ToString());
    }
}
