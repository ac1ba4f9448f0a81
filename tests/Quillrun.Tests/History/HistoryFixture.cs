/*
 * Builds the user data and attempts that the history tests share. Tree makes games whose
 * categories have three segments each, Cat finds one by name, and Record plays a whole attempt
 * into a store through the same calls as a live run.
 */
using Quillrun.Engine;

namespace Quillrun.Tests.History;

/// <summary>Small trees and attempts for the history tests.</summary>
internal static class HistoryFixture
{
    public static readonly DateTime Day = new(2026, 12, 1, 18, 0, 0, DateTimeKind.Utc);

    public static UserData Tree(params (string Game, string[] Cats)[] games) => new()
    {
        games = games.Select(g => new UserDataGame
        {
            name = g.Game,
            categories = g.Cats.Select(c => new UserDataCategory
            {
                name = c,
                segments = Enumerable.Range(1, 3).Select(i => new UserDataSegment { name = "Seg " + i }).ToList(),
            }).ToList(),
        }).ToList(),
    };

    /// <summary>
    /// Single throws when a name is missing or occurs twice, so a mistyped name fails here.
    /// </summary>
    public static UserDataCategory Cat(this UserData data, string game, string cat) =>
        data.games.Single(g => g.name == game).categories.Single(c => c.name == cat);

    /// <summary>An attempt written the way a run writes it: begun, each segment as it ends, then ended.</summary>
    public static Attempt Record(this HistoryStore store, UserDataCategory cat, DateTime start, AttemptEnd end, params double[] segments)
    {
        var attempt = store.Begin(cat, start, start);
        var split = 0.0;
        foreach (var t in segments)
        {
            split += t;
            // A skipped segment is stored as 0 with split 0, while the sum goes on: 10, 0, 20
            // gives splits 10, 0, 30.
            store.AddSegment(attempt, t, t > 0 ? split : 0);
        }
        store.End(attempt, end, start.AddSeconds(split + 1));
        return attempt;
    }

    public static HistoryStore Open(string dir, List<string>? failures = null) =>
        HistoryStore.Open(dir, new MemoryLog(), reason => { lock (failures ?? []) failures?.Add(reason); });

    public static List<double[]> SegmentsOf(HistoryStore store, UserDataCategory cat) =>
        store.For(cat).Attempts.Select(a => a.SegmentTimes.ToArray()).ToList();
}
