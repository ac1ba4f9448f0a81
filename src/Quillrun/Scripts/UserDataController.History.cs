using Quillrun.Engine;

namespace Quillrun;

/// <summary>The history of every attempt, kept beside user.dat in a file of its own.</summary>
public partial class UserDataController
{
    private HistoryStore? _history;
    private bool _historyAttached;

    /// <summary>
    /// The history store; in memory only until the data folder is held (and for good when another copy
    /// holds it, as that copy writes the file).
    /// </summary>
    public HistoryStore History => _history ??= HistoryStore.InMemory(Platform.Log);

    /// <summary>Raised on the loop's thread, once, when the history could not be read, opened or written; timing goes on.</summary>
    public event Action<string>? HistoryTrouble;

    /// <summary>The trouble the history had at start, for the start alerts; null when none.</summary>
    public string? HistoryStartTrouble { get; private set; }

    private void AttachHistory()
    {
        History.Attach(Userdata);
        _historyAttached = true;
    }

    private void OpenHistory()
    {
        _history?.Dispose();
        // The load runs on the loop, whose context brings the writer's news back to it; a store without a scene hears it at once.
        var loop = SynchronizationContext.Current;
        _history = HistoryStore.Open(Storage.DataDirectory, Platform.Log, reason =>
        {
            if (loop is null) HistoryTrouble?.Invoke(reason);
            else loop.Post(_ => HistoryTrouble?.Invoke(reason), null);
        }, loop is MainThreadDispatcher frames ? frames.AfterShown : null);
        if (_history.UnreadableFileName is not null) HistoryStartTrouble = "ALERT_HISTORY_UNREADABLE";
        else if (_history.OpenFailure is not null) HistoryStartTrouble = "ALERT_HISTORY_NOT_SAVED";
    }

    protected override void OnDestroy()
    {
        _history?.Dispose();
        _history = null;
        base.OnDestroy();
    }
}
