using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Quillrun;

/// <summary>
/// Writes the history on a thread of its own, in the order posted: the frame loop only hands work over.
/// Each piece of work is committed as soon as the writer reaches it; work that queued up meanwhile (a
/// flood of splits from a remote client) is committed together, in one transaction, so a flood costs
/// one sync of the disk and not one per change. Failures are reported as they come.
/// </summary>
internal sealed class HistoryWriter : IDisposable
{
    private readonly BlockingCollection<(Action<HistorySql>? Work, ManualResetEventSlim? Done)> _queue = new();
    private readonly SqliteConnection _connection;
    private readonly Action<string> _failed;
    private readonly Thread _thread;

    /// <summary>Work handed over in the loop's frame, waiting for the frame to be shown before the writer is woken for it.</summary>
    private readonly ConcurrentQueue<Action<HistorySql>> _handed = new();
    private readonly Action<Action>? _wakeLater;
    private readonly Action _moveHanded;
    private volatile bool _disposed;

    /// <param name="wakeLater">Wakes the writer once the loop's frame is shown (see <c>MainThreadDispatcher.AfterShown</c>); without one, at once.</param>
    public HistoryWriter(SqliteConnection connection, Action<string> failed, Action<Action>? wakeLater = null)
    {
        _connection = connection;
        _failed = failed;
        _wakeLater = wakeLater;
        _moveHanded = MoveHanded;
        _thread = new Thread(Run) { IsBackground = true, Name = "history writer" };
        _thread.Start();
    }

    public void Post(Action<HistorySql> work)
    {
        if (_queue.IsAddingCompleted) return;
        if (_wakeLater is null)
        {
            _queue.Add((work, null));
            return;
        }
        _handed.Enqueue(work);
        _wakeLater(_moveHanded);
    }

    /// <summary>The work handed over so far goes to the writer, in order.</summary>
    private void MoveHanded()
    {
        if (_disposed) return;
        while (_handed.TryDequeue(out var work))
            if (!_queue.IsAddingCompleted) _queue.Add((work, null));
    }

    /// <summary>Returns once everything posted before it is committed (or has failed).</summary>
    public void Flush()
    {
        MoveHanded();
        if (_queue.IsAddingCompleted) return;
        using var done = new ManualResetEventSlim();
        _queue.Add((null, done));
        done.Wait();
    }

    private const int MostAtOnce = 256;

    private void Run()
    {
        var batch = new List<Action<HistorySql>>();
        var flushes = new List<ManualResetEventSlim>();
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            var item = first;
            while (true)
            {
                if (item.Work is { } work) batch.Add(work);
                if (item.Done is { } done) flushes.Add(done);
                if (batch.Count >= MostAtOnce || !_queue.TryTake(out item)) break;
            }
            // A batch that fails is tried again piece by piece, so one bad piece costs only itself.
            if (batch.Count > 0 && !Commit(batch, report: batch.Count == 1))
                foreach (var one in batch) Commit([one], report: true);
            foreach (var done in flushes) done.Set();
            batch.Clear();
            flushes.Clear();
        }
    }

    private bool Commit(List<Action<HistorySql>> work, bool report)
    {
        try
        {
            using var transaction = _connection.BeginTransaction();
            foreach (var piece in work) piece(new HistorySql(_connection, transaction));
            transaction.Commit();
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            if (report) _failed(e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        MoveHanded();
        _disposed = true;
        _queue.CompleteAdding();
        _thread.Join();
        _queue.Dispose();
        _connection.Dispose();
    }
}

/// <summary>Statements inside one transaction, their values always bound as parameters.</summary>
internal readonly struct HistorySql(SqliteConnection connection, SqliteTransaction? transaction)
{
    public int Run(string sql, params object?[] values)
    {
        using var command = Command(sql, values);
        return command.ExecuteNonQuery();
    }

    public SqliteDataReader Query(string sql, params object?[] values) => Command(sql, values).ExecuteReader();

    private SqliteCommand Command(string sql, object?[] values)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++) command.Parameters.AddWithValue("$" + (i + 1), values[i] ?? DBNull.Value);
        return command;
    }
}
