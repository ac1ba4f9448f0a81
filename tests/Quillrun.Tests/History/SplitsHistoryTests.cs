/*
 * Checks that attempts survive the way into a splits file and back, and that importing them again
 * adds nothing. Attempts records three sample runs in an in-memory store, and RoundTrip writes a
 * list to splits bytes and parses them. The import test then uses stores on a temporary directory,
 * closing one before opening the next.
 */
using Quillrun.Tests.Support;
using static Quillrun.Tests.History.HistoryFixture;

namespace Quillrun.Tests.History;

/// <summary>Splits files carry the history: written into the attempt and segment histories, read back into the store once.</summary>
public class SplitsHistoryTests
{
    /// <summary>
    /// Covers two finished runs and a reset, with zeros among the segment times and a pause of 4
    /// seconds on the last.
    /// </summary>
    private static List<Attempt> Attempts()
    {
        var store = HistoryStore.InMemory(new Quillrun.Engine.MemoryLog());
        var data = Tree(("Hollow", ["Any%"]));
        store.Attach(data);
        var cat = data.Cat("Hollow", "Any%");
        store.Record(cat, Day, AttemptEnd.Finished, 10.5, 20.25, 30);
        store.Record(cat, Day.AddHours(1), AttemptEnd.Reset, 11, 0);
        store.Record(cat, Day.AddHours(2), AttemptEnd.Finished, 0, 31, 29.5).PauseSeconds = 4;
        return store.For(cat).Attempts;
    }

    /// <summary>
    /// The category is built afresh, so the attempts that come back can stem from the argument
    /// alone.
    /// </summary>
    private static SplitsRun RoundTrip(List<Attempt> attempts)
    {
        var cat = Tree(("Hollow", ["Any%"])).games[0].categories[0];
        var history = new CategoryHistory();
        history.Attempts.AddRange(attempts);
        var run = SplitsImport.FromCategory(new UserDataGame { name = "Hollow" }, cat, _ => null, history);
        return SplitsFileReader.Read(new MemoryStream(SplitsFileWriter.Write(run)), _ => { });
    }

    [Fact]
    public void Exported_attempts_read_back_with_their_dates_ends_pauses_and_segment_times()
    {
        var written = Attempts();

        var read = RoundTrip(written).Attempts;

        // Ends are expected cut to whole seconds, so 30.25 seconds past the minute comes back as
        // 30. Starts must match exactly.
        Assert.Equal(written.Select(a => (a.StartUtc, a.EndUtc!.Value.AddTicks(-(a.EndUtc.Value.Ticks % TimeSpan.TicksPerSecond)), a.End, a.PauseSeconds)),
            read.Select(a => (a.StartUtc, a.EndUtc!.Value, a.End, a.PauseSeconds)));
        Assert.Equal(written.Select(a => a.SegmentTimes.ToArray()), read.Select(a => a.SegmentTimes.ToArray()));
        Assert.Equal(written.Select(a => a.SplitTimes.ToArray()), read.Select(a => a.SplitTimes.ToArray()));
    }

    [Fact]
    public void Importing_the_same_file_twice_adds_its_attempts_once()
    {
        using var dir = new TempDirectory();
        var run = RoundTrip(Attempts());
        var data = Tree(("Hollow", ["Any%"]));
        using (var store = Open(dir.Path))
        {
            store.Attach(data);
            // A second round trip yields separate but equal objects, so the later import of run
            // cannot be recognised by reference.
            Assert.Equal(3, store.Import(data.Cat("Hollow", "Any%"), RoundTrip(Attempts()).Attempts));
        }
        using var reopened = Open(dir.Path);
        reopened.Attach(data);

        Assert.Equal(0, reopened.Import(data.Cat("Hollow", "Any%"), run.Attempts));
        Assert.Equal(3, reopened.For(data.Cat("Hollow", "Any%")).Attempts.Count);
    }
}
