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
    private readonly object _gate = new();
    private readonly object _output = new();
    private readonly Queue<string> _waiting = new();
    private readonly StreamWriter? _file;
    private readonly TextWriter _stderr;
    private readonly Thread _writer;
    private bool _writerIdle, _closed;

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
        _writer = new Thread(WriteOut) { IsBackground = true, Name = "log writer" };
        _writer.Start();
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        AppDomain.CurrentDomain.UnhandledException += OnExit;
    }

    public string? Path { get; }

    public void Write(string line)
    {
        var stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}";
        lock (_gate)
        {
            if (_closed)
            {
                // After the end a line still goes out, from the caller.
                lock (_output) Output([stamped]);
                return;
            }
            _waiting.Enqueue(stamped);
            if (_writerIdle) Monitor.Pulse(_gate);
        }
    }

    /// <summary>Writes out every line written so far before it returns.</summary>
    public void Flush()
    {
        lock (_output) Output(Take());
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.UnhandledException -= OnExit;
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            Monitor.Pulse(_gate);
        }
        _writer.Join();
        lock (_output)
        {
            Output(Take());
            _file?.Dispose();
        }
    }

    private void OnExit(object? sender, EventArgs e) => Flush();

    private void WriteOut()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_waiting.Count == 0 && !_closed)
                {
                    _writerIdle = true;
                    Monitor.Wait(_gate);
                    _writerIdle = false;
                }
                if (_closed) return;
            }
            lock (_output) Output(Take());
        }
    }

    private string[] Take()
    {
        lock (_gate)
        {
            if (_waiting.Count == 0) return [];
            var lines = _waiting.ToArray();
            _waiting.Clear();
            return lines;
        }
    }

    /// <summary>Under <see cref="_output"/>: the lines to both outputs, the file flushed once.</summary>
    private void Output(string[] lines)
    {
        if (lines.Length == 0) return;
        foreach (var line in lines)
        {
            try { _file?.WriteLine(line); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            try { _stderr.WriteLine(line); }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }
        try { _file?.Flush(); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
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
