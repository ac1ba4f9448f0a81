using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Quillrun;

/// <summary>
/// Writes the history on a thread of its own, one transaction per piece of work, in the order posted:
/// the frame loop only hands work over. The first failure is reported; later ones only logged.
/// </summary>
internal sealed class HistoryWriter : IDisposable
{
    private readonly BlockingCollection<Action<HistorySql>> _queue = new();
    private readonly SqliteConnection _connection;
    private readonly Action<string> _failed;
    private readonly Thread _thread;

    public HistoryWriter(SqliteConnection connection, Action<string> failed)
    {
        _connection = connection;
        _failed = failed;
        _thread = new Thread(Run) { IsBackground = true, Name = "history writer" };
        _thread.Start();
    }

    public void Post(Action<HistorySql> work)
    {
        if (!_queue.IsAddingCompleted) _queue.Add(work);
    }

    /// <summary>Returns once everything posted before it is committed (or has failed).</summary>
    public void Flush()
    {
        using var done = new ManualResetEventSlim();
        Post(_ => done.Set());
        if (!_queue.IsAddingCompleted) done.Wait();
    }

    private void Run()
    {
        foreach (var work in _queue.GetConsumingEnumerable())
        {
            try
            {
                using var transaction = _connection.BeginTransaction();
                work(new HistorySql(_connection, transaction));
                transaction.Commit();
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                _failed(e.Message);
            }
        }
    }

    public void Dispose()
    {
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
