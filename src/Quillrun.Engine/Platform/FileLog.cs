using System.Collections.Concurrent;

namespace Quillrun.Engine;

/// <summary>
/// Time-stamped lines to a file and to standard error. The previous run's file is kept beside it
/// as "-prev", so a crash is still readable after a restart. A log that cannot be written never
/// stops the app. Without a path the lines go to standard error alone.
/// A line is stamped when it is written and handed to a thread of the log's own, which writes it
/// out at once: a frame that logs a split does not wait for two writes and their flushes, nor for
/// a disk that stalls. Lines keep their order; disposing, the process's exit and a crash write out
/// whatever is still waiting.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly object _output = new();
    /// <summary>Lines with the moment they were written; the stamp is put into words by the writer.</summary>
    private readonly ConcurrentQueue<(DateTime At, string Line)> _waiting = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly StreamWriter? _file;
    private readonly TextWriter _stderr;
    private readonly Thread _writer;
    private readonly Action _wakeWriter;

    private const int GatherMs = 2;

    /// <summary>Lines queued and not yet written out: the first of a batch wakes the writer.</summary>
    private int _pending;
    private volatile bool _closed;

    public FileLog(string? path, TextWriter? stderr = null)
    {
        Path = path;
        _stderr = stderr ?? Console.Error;
        if (path is not null)
        {
            try
            {
                KeepPrevious(path);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _stderr.WriteLine($"log file {path} cannot be written: {e.Message}");
            }
        }
        _wakeWriter = () => _wake.Set();
        _writer = new Thread(WriteOut) { IsBackground = true, Name = "log writer" };
        _writer.Start();
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        AppDomain.CurrentDomain.UnhandledException += OnExit;
    }

    public string? Path { get; }

    /// <summary>
    /// Set by a frame loop that wakes the writer once its frame is shown (see
    /// <see cref="MainThreadDispatcher.AfterShown"/>); without one a line wakes the writer at once.
    /// </summary>
    public Action<Action>? WakeLater { get; set; }

    public void Write(string line)
    {
        _waiting.Enqueue((DateTime.Now, line));
        if (Interlocked.Increment(ref _pending) == 1)
        {
            if (WakeLater is { } later) later(_wakeWriter);
            else _wake.Set();
        }
        // After the end a line still goes out, from the caller.
        if (_closed) Flush();
    }

    /// <summary>Writes out every line written so far before it returns.</summary>
    public void Flush()
    {
        lock (_output) WriteWaiting();
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.UnhandledException -= OnExit;
        if (_closed) return;
        _closed = true;
        _wake.Set();
        _writer.Join();
        lock (_output)
        {
            WriteWaiting();
            _file?.Dispose();
        }
    }

    private void OnExit(object? sender, EventArgs e) => Flush();

    private void WriteOut()
    {
        while (!_closed)
        {
            _wake.WaitOne();
            // The lines of one frame come together: one wake-up, not one for each line.
            Thread.Sleep(GatherMs);
            int left;
            do
            {
                lock (_output) left = WriteWaiting();
            } while (left > 0 && !_closed);
        }
    }

    /// <summary>Under <see cref="_output"/>: the queued lines to both outputs, the file flushed once; the lines still pending.</summary>
    private int WriteWaiting()
    {
        var count = 0;
        while (_waiting.TryDequeue(out var waiting))
        {
            count++;
            var line = $"{waiting.At:yyyy-MM-dd HH:mm:ss.fff} {waiting.Line}";
            try { _file?.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            try { _stderr.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
        if (count == 0) return Volatile.Read(ref _pending);
        try { _file?.Flush(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        return Interlocked.Add(ref _pending, -count);
    }

    private static void KeepPrevious(string path)
    {
        if (!File.Exists(path)) return;
        // Appending to a pipe would wait for a reader for ever.
        RegularFile.Check(path);
        var previous = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "",
            System.IO.Path.GetFileNameWithoutExtension(path) + "-prev" + System.IO.Path.GetExtension(path));
        File.Move(path, previous, overwrite: true);
    }
}
