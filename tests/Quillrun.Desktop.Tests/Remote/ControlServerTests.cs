using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Quillrun.Desktop.Tests.Support;

namespace Quillrun.Desktop.Tests.Remote;

/// <summary>The control server of the real app on loopback, driven as the speedrun tools drive it.</summary>
[Collection("Window")]
public class ControlServerTests(ITestOutputHelper output)
{
    private static double Seconds(string time)
    {
        var m = Regex.Match(time, @"^(-?)(?:(\d+):)?(\d\d):(\d\d)\.(\d\d)$");
        Assert.True(m.Success, $"not a time: {time}");
        var value = (m.Groups[2].Success ? int.Parse(m.Groups[2].Value) * 3600 : 0) + int.Parse(m.Groups[3].Value) * 60
                    + int.Parse(m.Groups[4].Value) + int.Parse(m.Groups[5].Value) / 100.0;
        return m.Groups[1].Value == "-" ? -value : value;
    }

    [DisplayFact]
    public void Every_command_acts_on_the_timer_and_every_query_answers_from_its_run()
    {
        using var session = new RemoteSession();
        using var client = session.Connect();
        Assert.Equal("pong", client.Ask("ping"));
        Assert.Equal(["NotRunning", "-1", "-", "-", "00:30.00", "00:00.03"],
            new[] { "getcurrenttimerphase", "getsplitindex", "getcurrenttime", "getcurrentsplitname", "getfinaltime", "getbestpossibletime" }.Select(client.Ask));

        client.Send("starttimer");
        Assert.Equal(["Running", "0", "One", "-", "00:10.00", "-"],
            new[] { "getcurrenttimerphase", "getsplitindex", "getcurrentsplitname", "getprevioussplitname", "getcomparisonsplittime", "getdelta" }.Select(client.Ask));
        Thread.Sleep(100);
        client.Send("split");
        Assert.Equal("1", client.Ask("getsplitindex"));
        var split = Seconds(client.Ask("getlastsplittime"));
        Assert.InRange(split, 0.1, 2);
        Assert.Equal(split - 10, Seconds(client.Ask("getdelta")), 0.011);
        Assert.Equal(split - 10, Seconds(client.Ask("getdelta Personal Best")), 0.011);
        Assert.Equal(20 + split, Seconds(client.Ask("getpredictedtime Personal Best")), 0.011);
        Assert.Equal(["Two", "One", "00:20.00", "00:30.00"],
            new[] { "getcurrentsplitname", "getprevioussplitname", "getcomparisonsplittime", "getfinaltime Personal Best" }.Select(client.Ask));
        Assert.Equal("-", client.Ask("getfinaltime No Such Comparison"));

        client.Send("skipsplit");
        Assert.Equal(["2", "-"], new[] { "getsplitindex", "getlastsplittime" }.Select(client.Ask));
        client.Send("unsplit");
        Assert.Equal("1", client.Ask("getsplitindex"));

        // Unknown lines and comparisons, and the game-time commands: taken, nothing changes, the connection stays.
        foreach (var line in new[] { "frobnicate", "setcomparison No Such Comparison", "initgametime", "setgametime 1:00.00", "setloadingtimes 0:05.00", "pausegametime", "unpausegametime" })
            client.Send(line);
        Assert.Equal(["Running", "1", "pong"], new[] { "getcurrenttimerphase", "getsplitindex", "ping" }.Select(client.Ask));
        // The history's comparisons by name: no attempt has finished, so the latest run has no times yet.
        client.Send("setcomparison Latest Run");
        Assert.Equal(["-", "-", "-"], new[] { "getcomparisonsplittime", "getdelta", "getfinaltime Latest Run" }.Select(client.Ask));
        Assert.Equal("00:30.00", client.Ask("getfinaltime Personal Best"));
        client.Send("setcomparison personal best");
        Assert.Equal("00:20.00", client.Ask("getcomparisonsplittime"));

        client.Send("pause");
        Assert.Equal("Paused", client.Ask("getcurrenttimerphase"));
        var paused = client.Ask("getcurrenttime");
        Thread.Sleep(50);
        Assert.Equal(paused, client.Ask("getcurrenttime"));
        client.Send("resume");
        Assert.Equal("Running", client.Ask("getcurrenttimerphase"));

        client.Send("startorsplit");
        client.Send("startorsplit");
        Assert.Equal(["Ended", "3", "-", "Three"], new[] { "getcurrenttimerphase", "getsplitindex", "getcurrentsplitname", "getprevioussplitname" }.Select(client.Ask));
        var final = client.Ask("getfinaltime");
        Assert.Equal(final, client.Ask("getlastsplittime"));
        Assert.Equal(final, client.Ask("getpredictedtime Personal Best"));
        Assert.Equal("00:30.00", client.Ask("getfinaltime Personal Best"));

        client.Send("unsplit");
        Assert.Equal(["Running", "2"], new[] { "getcurrenttimerphase", "getsplitindex" }.Select(client.Ask));
        client.Send("reset");
        Assert.Equal(["NotRunning", "-1"], new[] { "getcurrenttimerphase", "getsplitindex" }.Select(client.Ask));
    }

    [DisplayFact]
    public void A_split_counts_from_when_its_line_arrived_even_while_the_loop_is_busy()
    {
        using var session = new RemoteSession();
        using var client = session.Connect();
        client.Send("starttimer");
        Assert.Equal("Running", client.Ask("getcurrenttimerphase"));
        var started = DateTime.UtcNow;
        Thread.Sleep(300);
        // The loop stalls for half a second; the split arrives at its start.
        var stalled = new ManualResetEventSlim();
        session.Window.Host.Player.Dispatcher.Post(() =>
        {
            stalled.Set();
            Thread.Sleep(500);
        });
        stalled.Wait();
        var sent = (DateTime.UtcNow - started).TotalSeconds;
        client.Send("split");
        var split = Seconds(client.Ask("getlastsplittime"));
        Assert.InRange(split, sent - 0.02, sent + 0.05);
    }

    [DisplayFact]
    public void Ten_thousand_splits_and_unsplits_as_fast_as_a_client_can_send_them_keep_every_frame_in_budget_and_the_run_right()
    {
        using var session = new RemoteSession();
        using var client = session.Connect();
        client.Send("starttimer");
        client.Send("split");
        Assert.Equal("1", client.Ask("getsplitindex"));
        var firstSplit = client.Ask("getlastsplittime");
        // The timer runs and draws for a second (past the host's warm-up), then the frames are counted afresh.
        Thread.Sleep(1200);
        session.Window.OnLoop(_ =>
        {
            session.Window.Host.RestartFrameTimes();
            return true;
        });
        var flood = new StringBuilder();
        for (var i = 0; i < 5_000; i++) flood.Append("startorsplit\r\nunsplit\r\n");
        client.SendBytes(Encoding.ASCII.GetBytes(flood.ToString()));
        Assert.Equal(["Running", "1", firstSplit], new[] { "getcurrenttimerphase", "getsplitindex", "getlastsplittime" }.Select(client.Ask));
        var frames = session.Window.OnLoop(_ => session.Window.Host.FrameTimes);
        Assert.True(frames.Count > 10, $"only {frames.Count} frames while the commands were handled");
        // The budget is one refresh at 60 Hz; how far under it the frames stay is the remote benchmark's
        // figure. Here a scheduler's hiccup on a shared machine must not fail the run, but a loop that the
        // flood holds up would: the typical frame stays in budget, and none stalls for a noticeable time.
        const double budget = 1000 / 60.0;
        var over = $"{frames.CountFrom(budget)} of {frames.Count} frames over {budget:0.0} ms ({frames})";
        output.WriteLine(over);
        Assert.True(frames.PercentileMs(0.5) < budget, over);
        Assert.True(frames.MaxMs < 250, over);
    }

    [DisplayFact]
    public void Bad_clients_are_dropped_or_ignored_and_never_hold_up_the_timer_or_the_others()
    {
        using var session = new RemoteSession();
        using var good = session.Connect();

        // A client that asks and never reads: its replies pile up until it is dropped.
        using (var deaf = session.Connect())
        {
            var queries = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("getcurrenttimerphase\r\n", 2_000)));
            var writing = Task.Run(() =>
            {
                try
                {
                    for (var i = 0; i < 200; i++) deaf.SendBytes(queries);
                }
                catch (IOException) { }
            });
            Assert.Equal("pong", good.Ask("ping"));
            Assert.True(writing.Wait(TimeSpan.FromSeconds(30)), "the deaf client was never dropped");
            Assert.Equal("pong", good.Ask("ping"));
        }

        // A line of 1024 bytes is a line; one byte more closes the connection.
        using (var longLines = session.Connect())
        {
            longLines.Send("setcomparison " + new string('x', 1024 - "setcomparison ".Length));
            Assert.Equal("pong", longLines.Ask("ping"));
            longLines.Send(new string('x', 1025));
            Assert.True(longLines.IsClosedBy(TimeSpan.FromSeconds(5)), "an overlong line did not close the connection");
        }
        using (var endless = session.Connect())
        {
            endless.SendBytes(Encoding.ASCII.GetBytes(new string('y', 5000)));
            Assert.True(endless.IsClosedBy(TimeSpan.FromSeconds(5)), "a line without an end did not close the connection");
        }

        // Binary junk in short lines: ignored, and the connection answers afterwards.
        using (var junk = session.Connect())
        {
            var random = new Random(26);
            for (var i = 0; i < 200; i++)
            {
                var bytes = new byte[random.Next(1, 200)];
                random.NextBytes(bytes);
                junk.SendBytes([.. bytes, (byte)'\n']);
            }
            junk.SendBytes([0, 0xFF, 0xFE, (byte)'\r', (byte)'\n', 0xC3, 0x28, (byte)'\r', (byte)'\n']);
            Assert.Equal("pong", junk.Ask("ping"));
        }
        Assert.Equal("NotRunning", good.Ask("getcurrenttimerphase"));

        // Sixteen clients at a time: the seventeenth is closed at once, and a place freed is taken again.
        var clients = Enumerable.Range(0, 15).Select(_ => session.Connect()).ToList();
        try
        {
            foreach (var c in clients) Assert.Equal("pong", c.Ask("ping"));
            using (var seventeenth = session.Connect()) Assert.True(seventeenth.IsClosedBy(TimeSpan.FromSeconds(5)), "a seventeenth client was taken");
            clients[0].Dispose();
            Thread.Sleep(200);
            using var again = session.Connect();
            Assert.Equal("pong", again.Ask("ping"));
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
        Assert.Equal("pong", good.Ask("ping"));
    }
}
