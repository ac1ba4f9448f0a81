/*
 * Checks the control protocol's parsing and reply text as plain calls, with no socket and no
 * running timer. Raw bytes go through ControlRequest.Parse, which gives null for whatever is not a
 * command; a parsed request then goes to ControlReplies.Answer together with a hand-built
 * RunState. The Replies table pairs query lines with states made by Run, and the last test takes
 * its rows through both steps.
 */
using System.Text;
using Quillrun.Desktop.Remote;

namespace Quillrun.Desktop.Tests.Remote;

/// <summary>The protocol's lines and replies, without a server.</summary>
public class ControlProtocolTests
{
    /// <summary>
    /// A null command stands for a refused line, since request?. turns a null request into null on
    /// both counts. Names match by exact case, "split" refuses an argument, "setcomparison" and
    /// "getpredictedtime" need one, and "getdelta" works with or without. The last row shows that a
    /// control character inside an argument refuses the whole line.
    /// </summary>
    [Theory]
    [InlineData("startorsplit", "StartOrSplit", "")]
    [InlineData("setcomparison Personal Best", "SetComparison", "Personal Best")]
    [InlineData("getdelta", "GetDelta", "")]
    [InlineData("getdelta Best Segments", "GetDelta", "Best Segments")]
    [InlineData("setgametime 1:23.45", "SetGameTime", "1:23.45")]
    [InlineData("ping", "Ping", "")]
    [InlineData("STARTORSPLIT", null, null)]
    [InlineData("split now", null, null)]
    [InlineData("setcomparison", null, null)]
    [InlineData("getpredictedtime", null, null)]
    [InlineData("", null, null)]
    [InlineData("frobnicate", null, null)]
    [InlineData("setcomparison a\u0007b", null, null)]
    public void A_line_is_a_command_with_its_argument_or_nothing(string line, string? command, string? argument)
    {
        var request = ControlRequest.Parse(Encoding.UTF8.GetBytes(line));
        Assert.Equal(command, request?.Command.ToString());
        Assert.Equal(argument, request?.Argument);
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_no_command()
    {
        // The first four bytes spell "ping", so the trailing 0xFF, which is never valid in UTF-8,
        // is what makes the result null.
        Assert.Null(ControlRequest.Parse([0x70, 0x69, 0x6E, 0x67, 0xFF]));
        // Zero bytes are valid UTF-8, so this line is refused for its content and not its
        // encoding.
        Assert.Null(ControlRequest.Parse([0, 0, 0]));
    }

    /// <summary>
    /// Hundredths are cut off, not rounded: 5.678 gives 05.67, and 3599.999 stays at 59:59.99
    /// instead of turning into an hour. The sign belongs to what is shown, so -0.001, cut to zero,
    /// loses its minus.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00.00")]
    [InlineData(5.678, "00:05.67")]
    [InlineData(61.5, "01:01.50")]
    [InlineData(3599.999, "59:59.99")]
    [InlineData(3600.0, "1:00:00.00")]
    [InlineData(45296.07, "12:34:56.07")]
    [InlineData(-1.25, "-00:01.25")]
    [InlineData(-0.001, "00:00.00")]
    [InlineData(-3725.5, "-1:02:05.50")]
    public void Times_are_minutes_seconds_and_hundredths_with_hours_only_when_there_are_any(double seconds, string text)
    {
        Assert.Equal(text, ControlReplies.Time(seconds));
    }

    private static readonly string[] Names = ["One", "Two", "Three"];

    /// <summary>
    /// Splits and comparison times count from the run's start, and a 0 in either means there is no
    /// time, as for the skipped second split of "Latest Run". The final 27 is what
    /// getbestpossibletime reports.
    /// </summary>
    private static RunState Run(TimerPhase phase, int index, double[] splits, double current = 12.5) => new(
        phase, current, index, Names, splits,
        new Dictionary<string, IReadOnlyList<double>> { [RunState.PersonalBest] = [10, 20, 30], ["Latest Run"] = [11, 0, 33] },
        RunState.PersonalBest, 27);

    /// <summary>
    /// A delta sets the last split against the comparison at index - 1: 9.5 - 10 gives -00:00.50,
    /// while 21 against the missing 0 gives "-". A prediction adds that delta to the comparison's
    /// final time, 30 - 0.5 = 29.50, or is the plain 30 before the first split. Once ended, index 3
    /// is past the last name, so there is no current split, yet the comparison split time stays at
    /// the last one.
    /// </summary>
    public static TheoryData<string, RunState, string> Replies => new()
    {
        { "getcurrenttimerphase", RunState.None, "NotRunning" },
        { "getsplitindex", RunState.None, "-1" },
        { "getcurrenttime", RunState.None, "-" },
        { "getcurrentsplitname", RunState.None, "-" },
        { "getlastsplittime", RunState.None, "-" },
        { "getcurrenttime", Run(TimerPhase.Running, 1, [9.5]), "00:12.50" },
        { "getcurrenttimerphase", Run(TimerPhase.Paused, 1, [9.5]), "Paused" },
        { "getsplitindex", Run(TimerPhase.Running, 1, [9.5]), "1" },
        { "getcurrentsplitname", Run(TimerPhase.Running, 1, [9.5]), "Two" },
        { "getprevioussplitname", Run(TimerPhase.Running, 1, [9.5]), "One" },
        { "getprevioussplitname", Run(TimerPhase.Running, 0, []), "-" },
        { "getlastsplittime", Run(TimerPhase.Running, 1, [9.5]), "00:09.50" },
        { "getlastsplittime", Run(TimerPhase.Running, 2, [9.5, 0]), "-" },
        { "getcomparisonsplittime", Run(TimerPhase.Running, 1, [9.5]), "00:20.00" },
        { "getdelta", Run(TimerPhase.Running, 1, [9.5]), "-00:00.50" },
        { "getdelta", Run(TimerPhase.Running, 0, []), "-" },
        { "getdelta Latest Run", Run(TimerPhase.Running, 1, [12.25]), "00:01.25" },
        { "getdelta Latest Run", Run(TimerPhase.Running, 2, [12.25, 21]), "-" },
        { "getdelta Nothing Such", Run(TimerPhase.Running, 1, [9.5]), "-" },
        { "getfinaltime", Run(TimerPhase.Running, 1, [9.5]), "00:30.00" },
        { "getfinaltime", Run(TimerPhase.Ended, 3, [9.5, 19, 28.75], 28.75), "00:28.75" },
        { "getfinaltime Latest Run", Run(TimerPhase.Ended, 3, [9.5, 19, 28.75], 28.75), "00:33.00" },
        { "getpredictedtime Personal Best", Run(TimerPhase.Running, 1, [9.5]), "00:29.50" },
        { "getpredictedtime Personal Best", Run(TimerPhase.Running, 0, []), "00:30.00" },
        { "getpredictedtime Personal Best", Run(TimerPhase.Ended, 3, [9.5, 19, 28.75]), "00:28.75" },
        { "getbestpossibletime", Run(TimerPhase.Running, 1, [9.5]), "00:27.00" },
        { "getcurrentsplitname", Run(TimerPhase.Ended, 3, [9.5, 19, 28.75]), "-" },
        { "getprevioussplitname", Run(TimerPhase.Ended, 3, [9.5, 19, 28.75]), "Three" },
        { "getcomparisonsplittime", Run(TimerPhase.Ended, 3, [9.5, 19, 28.75]), "00:30.00" },
        { "ping", RunState.None, "pong" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_query_reads_the_run(string line, RunState run, string reply)
    {
        // A line in the table that does not parse makes Value throw, so a mistyped query fails its
        // row.
        Assert.Equal(reply, ControlReplies.Answer(ControlRequest.Parse(Encoding.UTF8.GetBytes(line))!.Value, run));
    }
}
