namespace Quillrun;

/// <summary>Attempts as they happen: each change is one transaction, posted from the frame loop and committed on the writer's thread.</summary>
public sealed partial class HistoryStore
{
    /// <summary>A new attempt under way at <paramref name="category"/>, whose run time was 0 at <paramref name="anchorUtc"/>.</summary>
    public Attempt Begin(UserDataCategory category, DateTime startUtc, DateTime anchorUtc)
    {
        var history = For(category);
        var attempt = new Attempt { Id = _nextAttempt++, Category = history, StartUtc = startUtc, AnchorUtc = anchorUtc };
        history.Attempts.Add(attempt);
        var (id, key, started, anchor) = (attempt.Id, history.Key, Ms(startUtc), Ms(anchorUtc));
        Write(sql => sql.Run("INSERT INTO attempts(id, category, started, outcome, pause, anchor) VALUES($1, $2, $3, 0, 0, $4)", id, key, started, anchor), makesFile: true);
        return attempt;
    }

    /// <summary>A segment finished (or skipped, with 0 for both times).</summary>
    public void AddSegment(Attempt attempt, double segmentTime, double splitTime)
    {
        attempt.SegmentTimes.Add(segmentTime);
        attempt.SplitTimes.Add(splitTime);
        var (id, index) = (attempt.Id, attempt.SegmentTimes.Count - 1);
        Write(sql => sql.Run("INSERT OR REPLACE INTO segments(attempt, idx, time, split) VALUES($1, $2, $3, $4)", id, index, segmentTime, splitTime));
    }

    /// <summary>The last finished segment taken back.</summary>
    public void RemoveSegment(Attempt attempt)
    {
        if (attempt.SegmentTimes.Count == 0) return;
        attempt.SegmentTimes.RemoveAt(attempt.SegmentTimes.Count - 1);
        attempt.SplitTimes.RemoveAt(attempt.SplitTimes.Count - 1);
        var (id, index) = (attempt.Id, attempt.SegmentTimes.Count);
        Write(sql => sql.Run("DELETE FROM segments WHERE attempt = $1 AND idx >= $2", id, index));
    }

    public void Pause(Attempt attempt, DateTime utc)
    {
        if (attempt.PausedUtc is not null) return;
        attempt.PausedUtc = utc;
        WriteClock(attempt);
    }

    public void Resume(Attempt attempt, DateTime utc)
    {
        if (attempt.PausedUtc is not { } since) return;
        attempt.PauseSeconds += Math.Max(0, (utc - since).TotalSeconds);
        attempt.PausedUtc = null;
        WriteClock(attempt);
    }

    /// <summary>An ended attempt under way again (a reset undone), paused again if the end closed a pause.</summary>
    public void Reopen(Attempt attempt)
    {
        if (attempt.ClosedPause is { } since && attempt.EndUtc is { } ended)
        {
            attempt.PauseSeconds -= Math.Max(0, (ended - since).TotalSeconds);
            attempt.PausedUtc = since;
        }
        attempt.End = AttemptEnd.InProgress;
        attempt.EndUtc = null;
        Version++;
        var id = attempt.Id;
        Write(sql => sql.Run("UPDATE attempts SET outcome = 0, ended = NULL WHERE id = $1", id));
        WriteClock(attempt);
    }

    private void WriteClock(Attempt attempt)
    {
        var (id, pause, anchor, paused) = (attempt.Id, attempt.PauseSeconds, Ms(attempt.AnchorUtc), attempt.PausedUtc is { } p ? Ms(p) : (long?)null);
        Write(sql => sql.Run("UPDATE attempts SET pause = $2, anchor = $3, paused = $4 WHERE id = $1", id, pause, anchor, paused));
    }

    /// <summary>The attempt is over; an open pause ends with it.</summary>
    public void End(Attempt attempt, AttemptEnd end, DateTime utc)
    {
        attempt.ClosedPause = null;
        if (attempt.PausedUtc is { } since)
        {
            attempt.PauseSeconds += Math.Max(0, (utc - since).TotalSeconds);
            attempt.ClosedPause = since;
        }
        attempt.PausedUtc = null;
        Version++;
        attempt.End = end;
        attempt.EndUtc = utc;
        _unfinished.Remove(attempt);
        var (id, outcome, ended, pause) = (attempt.Id, (int)end, Ms(utc), attempt.PauseSeconds);
        Write(sql => sql.Run("UPDATE attempts SET outcome = $2, ended = $3, pause = $4, paused = NULL WHERE id = $1", id, outcome, ended, pause));
    }

    /// <summary>
    /// Adds attempts read from elsewhere (a splits file) to a category's history, in one transaction. An attempt
    /// the history already has (same start, same end, same segments reached) is passed over, so importing the
    /// same file twice adds nothing. Returns how many were added.
    /// </summary>
    public int Import(UserDataCategory category, IEnumerable<Attempt> attempts)
    {
        var history = For(category);
        var known = history.Attempts.Select(Identity).ToHashSet();
        var added = new List<Attempt>();
        foreach (var a in attempts)
        {
            if (a.End == AttemptEnd.InProgress || !known.Add(Identity(a))) continue;
            a.Id = _nextAttempt++;
            a.Category = history;
            a.AnchorUtc = a.StartUtc;
            added.Add(a);
        }
        if (added.Count == 0) return 0;
        Version++;
        history.Attempts.AddRange(added);
        history.Attempts.Sort((x, y) => x.StartUtc != y.StartUtc ? x.StartUtc.CompareTo(y.StartUtc) : x.Id.CompareTo(y.Id));
        var key = history.Key;
        var rows = added.Select(a => (a.Id, Started: Ms(a.StartUtc), Ended: a.EndUtc is { } e ? Ms(e) : (long?)null, End: (int)a.End, a.PauseSeconds,
            Segments: a.SegmentTimes.ToArray(), Splits: a.SplitTimes.ToArray())).ToList();
        Write(sql =>
        {
            foreach (var r in rows)
            {
                sql.Run("INSERT INTO attempts(id, category, started, ended, outcome, pause, anchor) VALUES($1, $2, $3, $4, $5, $6, $3)",
                    r.Id, key, r.Started, r.Ended, r.End, r.PauseSeconds);
                for (var i = 0; i < r.Segments.Length; i++)
                    sql.Run("INSERT INTO segments(attempt, idx, time, split) VALUES($1, $2, $3, $4)", r.Id, i, r.Segments[i], r.Splits[i]);
            }
        }, makesFile: true);
        return added.Count;
    }

    // To the second: splits files keep no finer dates.
    private static (long, long?, int) Identity(Attempt a) => (Ms(a.StartUtc) / 1000, a.EndUtc is { } e ? Ms(e) / 1000 : null, a.SegmentTimes.Count);
}
