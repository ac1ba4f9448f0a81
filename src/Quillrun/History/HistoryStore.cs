using System.Globalization;
using Microsoft.Data.Sqlite;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// Every attempt at every category, kept in "history.db" beside user.dat (which stays the phone's
/// file). The history is held in memory and read from there; each change is written on the
/// writer's thread as one transaction, through a write-ahead log synced on commit, so a run under
/// way survives the process being killed or the power going. A category's history is found by a
/// key of the history's own, matched to the user data by game and category name when it is read
/// and followed by record through renames and moves when it is saved.
/// </summary>
public sealed partial class HistoryStore : IDisposable
{
    public const string FileName = "history.db";

    private const int SchemaVersion = 1;

    private static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS categories(key INTEGER PRIMARY KEY, game TEXT NOT NULL, name TEXT NOT NULL, "
            + "game_position INTEGER NOT NULL, position INTEGER NOT NULL, attached INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS attempts(id INTEGER PRIMARY KEY, category INTEGER NOT NULL REFERENCES categories(key) ON DELETE CASCADE, "
            + "started INTEGER NOT NULL, ended INTEGER, outcome INTEGER NOT NULL, pause REAL NOT NULL, anchor INTEGER NOT NULL, paused INTEGER)",
        "CREATE INDEX IF NOT EXISTS attempts_of_category ON attempts(category, started)",
        "CREATE TABLE IF NOT EXISTS segments(attempt INTEGER NOT NULL REFERENCES attempts(id) ON DELETE CASCADE, "
            + "idx INTEGER NOT NULL, time REAL NOT NULL, split REAL NOT NULL, PRIMARY KEY(attempt, idx)) WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS settings(name TEXT PRIMARY KEY, value TEXT NOT NULL)",
    ];

    private readonly ILog _log;
    private readonly Action<string> _writeFailed;
    private Action<Action>? _wakeLater;
    private readonly Dictionary<long, CategoryHistory> _categories = new();
    private readonly Dictionary<UserDataCategory, CategoryHistory> _byRecord = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<UserDataCategory> _toDelete = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, string> _settings = new();
    private readonly List<Attempt> _unfinished = new();
    private HistoryWriter? _writer;
    private string _path = "";
    private bool _fileMissing;
    private long _nextKey = 1;
    private long _nextAttempt = 1;
    private int _failures;

    private HistoryStore(ILog log, Action<string> writeFailed)
    {
        _log = log;
        _writeFailed = writeFailed;
    }

    /// <summary>Set when the file could not be read: it was set aside under this name and the history starts empty.</summary>
    public string? UnreadableFileName { get; private set; }

    /// <summary>Set when the file could not be opened or made (a read-only folder, a full disk): the history lives in memory only.</summary>
    public string? OpenFailure { get; private set; }

    public IReadOnlyCollection<CategoryHistory> Categories => _categories.Values;

    /// <summary>Counts the changes that end or add attempts, so that what is worked out from the history knows when to work it out again.</summary>
    public int Version { get; private set; }

    /// <summary>Attempts found under way when the file was opened: runs the app lost when it last ended.</summary>
    public IReadOnlyList<Attempt> Unfinished => _unfinished;

    /// <summary>
    /// Opens (or makes) the history in <paramref name="directory"/>. <paramref name="writeFailed"/> hears of the
    /// first write that fails, on the writer's thread; the history in memory goes on regardless.
    /// </summary>
    /// <param name="wakeLater">Wakes the writer for a frame's work once the frame is shown (the loop's <c>AfterShown</c>).</param>
    public static HistoryStore Open(string directory, ILog log, Action<string> writeFailed, Action<Action>? wakeLater = null)
    {
        var store = new HistoryStore(log, writeFailed) { _wakeLater = wakeLater };
        store.OpenFile(Path.Combine(directory, FileName));
        return store;
    }

    /// <summary>A history kept in memory only, for a data folder this copy does not hold.</summary>
    public static HistoryStore InMemory(ILog log) => new(log, _ => { });

    /// <summary>Reads the file if there is one; without one, the file is made with the first attempt, so a folder without history gains no file.</summary>
    private void OpenFile(string path)
    {
        _path = path;
        if (!File.Exists(path))
        {
            _fileMissing = true;
            return;
        }
        SqliteConnection? connection = null;
        try
        {
            connection = Connect(path);
            Read(new HistorySql(connection, null));
        }
        catch (SqliteException e) when (IsDamaged(e))
        {
            connection?.Dispose();
            Reset();
            _fileMissing = SetAside(path, e.Message);
            return;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            connection?.Dispose();
            Reset();
            OpenFailure = e.Message;
            _log.Write($"history not opened, kept in memory only: {e.Message}");
            return;
        }
        _writer = new HistoryWriter(connection, WriteFailed, _wakeLater);
    }

    /// <summary>The file, made when the first attempt needs it, with what the history already holds in memory.</summary>
    private void MakeFile()
    {
        _fileMissing = false;
        SqliteConnection connection;
        try
        {
            connection = Connect(_path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            OpenFailure = e.Message;
            WriteFailed(e.Message);
            return;
        }
        _log.Write("created new history");
        _writer = new HistoryWriter(connection, WriteFailed, _wakeLater);
        var categories = _categories.Values.Select(c => (c.Key, c.Game, c.Name, c.GamePosition, c.Position, Attached: c.Attached ? 1 : 0)).ToList();
        var settings = _settings.ToList();
        _writer.Post(sql =>
        {
            foreach (var c in categories)
                sql.Run("INSERT INTO categories(key, game, name, game_position, position, attached) VALUES($1, $2, $3, $4, $5, $6)",
                    c.Key, c.Game, c.Name, c.GamePosition, c.Position, c.Attached);
            foreach (var (name, value) in settings) sql.Run("INSERT INTO settings(name, value) VALUES($1, $2)", name, value);
        });
    }

    private static SqliteConnection Connect(string path)
    {
        // No pooling: the file is closed when the store is, so it can be set aside or copied.
        var source = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        var connection = new SqliteConnection(source);
        try
        {
            connection.Open();
            var sql = new HistorySql(connection, null);
            // A commit is on disk before it returns: the run in progress survives a power loss.
            sql.Run("PRAGMA journal_mode=WAL");
            sql.Run("PRAGMA synchronous=FULL");
            sql.Run("PRAGMA foreign_keys=ON");
            foreach (var statement in Schema) sql.Run(statement);
            sql.Run($"PRAGMA user_version={SchemaVersion}");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A file whose content is not a history (damaged, or not a database); anything else is the folder's fault and leaves it be.</summary>
    private static bool IsDamaged(SqliteException e) => e.SqliteErrorCode is 1 or 11 or 26 or 19 or 20 or 25;

    /// <summary>Moves the unreadable file (and its log) aside under a time-stamped name, so that starting over loses nothing.</summary>
    private bool SetAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            foreach (var part in new[] { "-wal", "-shm" })
                if (File.Exists(path + part)) File.Move(path + part, aside + part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OpenFailure = e.Message;
            _log.Write($"could not set aside unreadable history ({reason}): {e.Message}");
            return false;
        }
        UnreadableFileName = Path.GetFileName(aside);
        _log.Write($"unreadable history kept as {UnreadableFileName}: {reason}");
        return true;
    }

    private void Reset()
    {
        _categories.Clear();
        _settings.Clear();
        _unfinished.Clear();
        _nextKey = _nextAttempt = 1;
    }

    private void Read(HistorySql sql)
    {
        using (var check = sql.Query("PRAGMA quick_check"))
        {
            if (check.Read() && check.GetString(0) != "ok") throw new SqliteException("history failed its check: " + check.GetString(0), 11);
        }
        using (var rows = sql.Query("SELECT key, game, name, game_position, position, attached FROM categories"))
        {
            while (rows.Read())
            {
                var c = new CategoryHistory
                {
                    Key = rows.GetInt64(0), Game = rows.GetString(1), Name = rows.GetString(2),
                    GamePosition = rows.GetInt32(3), Position = rows.GetInt32(4), Attached = rows.GetInt64(5) != 0,
                };
                _categories[c.Key] = c;
                _nextKey = Math.Max(_nextKey, c.Key + 1);
            }
        }
        var attempts = new Dictionary<long, Attempt>();
        using (var rows = sql.Query("SELECT id, category, started, ended, outcome, pause, anchor, paused FROM attempts ORDER BY started, id"))
        {
            while (rows.Read())
            {
                var a = new Attempt
                {
                    Id = rows.GetInt64(0), StartUtc = Utc(rows.GetInt64(2)), EndUtc = rows.IsDBNull(3) ? null : Utc(rows.GetInt64(3)),
                    End = (AttemptEnd)rows.GetInt32(4), PauseSeconds = rows.GetDouble(5), AnchorUtc = Utc(rows.GetInt64(6)),
                    PausedUtc = rows.IsDBNull(7) ? null : Utc(rows.GetInt64(7)),
                };
                if (!_categories.TryGetValue(rows.GetInt64(1), out var owner)) continue;
                a.Category = owner;
                owner.Attempts.Add(a);
                attempts[a.Id] = a;
                _nextAttempt = Math.Max(_nextAttempt, a.Id + 1);
                if (a.End == AttemptEnd.InProgress) _unfinished.Add(a);
            }
        }
        using (var rows = sql.Query("SELECT attempt, time, split FROM segments ORDER BY attempt, idx"))
        {
            while (rows.Read())
            {
                if (!attempts.TryGetValue(rows.GetInt64(0), out var a)) continue;
                a.SegmentTimes.Add(rows.GetDouble(1));
                a.SplitTimes.Add(rows.GetDouble(2));
            }
        }
        using (var rows = sql.Query("SELECT name, value FROM settings"))
        {
            while (rows.Read()) _settings[rows.GetString(0)] = rows.GetString(1);
        }
    }

    private void WriteFailed(string reason)
    {
        if (Interlocked.Increment(ref _failures) > 1)
        {
            _log.Write($"history not written: {reason}");
            return;
        }
        _log.Write($"history not written, timing goes on: {reason}");
        _writeFailed(reason);
    }

    /// <summary>
    /// Hands the work to the writer. Work that <paramref name="makesFile"/> (an attempt, an import, a setting)
    /// makes the file when there is none yet; other work waits for that, which writes the state of the moment.
    /// Without a file the history lives in memory only.
    /// </summary>
    private void Write(Action<HistorySql> work, bool makesFile = false)
    {
        if (_writer is null && _fileMissing && makesFile) MakeFile();
        _writer?.Post(work);
    }

    /// <summary>Waits until every change so far is committed.</summary>
    public void Flush() => _writer?.Flush();

    public string? GetSetting(string name) => _settings.GetValueOrDefault(name);

    public void SetSetting(string name, string value)
    {
        if (_settings.TryGetValue(name, out var old) && old == value) return;
        _settings[name] = value;
        Write(sql => sql.Run("INSERT INTO settings(name, value) VALUES($1, $2) ON CONFLICT(name) DO UPDATE SET value = excluded.value", name, value), makesFile: true);
    }

    internal static long Ms(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    internal static DateTime Utc(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
