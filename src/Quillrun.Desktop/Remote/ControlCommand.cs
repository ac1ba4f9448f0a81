/*
 * Turns one line of bytes from a client into a typed request, or into null when the line is not
 * acceptable. Parse decodes the text, cuts it at the first space, looks the name up in a fixed
 * table and checks the argument against the kind listed there. It judges only the form; what an
 * argument means is left to the code that carries out the request, such as AppRemoteTimer.Perform.
 * IsQuery relies on the order in which the enum declares its members.
 */
using System.Text;

namespace Quillrun.Desktop.Remote;

/// <summary>The commands of the speedrun tools' control protocol; the queries are those that get a reply.</summary>
internal enum ControlCommand
{
    StartTimer,
    StartOrSplit,
    Split,
    Unsplit,
    SkipSplit,
    Pause,
    Resume,
    Reset,
    SetComparison,
    InitGameTime,
    SetGameTime,
    SetLoadingTimes,
    PauseGameTime,
    UnpauseGameTime,
    /// <summary>
    /// The first query: IsQuery compares positions, so a command without a reply must be declared
    /// above this member and a query from here on.
    /// </summary>
    GetCurrentTime,
    GetLastSplitTime,
    GetComparisonSplitTime,
    GetDelta,
    GetFinalTime,
    GetPredictedTime,
    GetBestPossibleTime,
    GetSplitIndex,
    GetCurrentSplitName,
    GetPreviousSplitName,
    GetCurrentTimerPhase,
    Ping,
}

/// <summary>One line of the protocol: its command and what follows the first space (a comparison's name, a time).</summary>
internal readonly record struct ControlRequest(ControlCommand Command, string Argument)
{
    /// <summary>The longest line a client may send, without its line end; a longer one closes the connection.</summary>
    public const int MaxLineBytes = 1024;

    /// <summary>
    /// Names match by exact case, so "Split" is unknown. A new command needs a row here, or Parse
    /// can never return it.
    /// </summary>
    private static readonly Dictionary<string, (ControlCommand Command, ArgumentKind Argument)> Commands = new(StringComparer.Ordinal)
    {
        ["starttimer"] = (ControlCommand.StartTimer, ArgumentKind.None),
        ["startorsplit"] = (ControlCommand.StartOrSplit, ArgumentKind.None),
        ["split"] = (ControlCommand.Split, ArgumentKind.None),
        ["unsplit"] = (ControlCommand.Unsplit, ArgumentKind.None),
        ["skipsplit"] = (ControlCommand.SkipSplit, ArgumentKind.None),
        ["pause"] = (ControlCommand.Pause, ArgumentKind.None),
        ["resume"] = (ControlCommand.Resume, ArgumentKind.None),
        ["reset"] = (ControlCommand.Reset, ArgumentKind.None),
        ["setcomparison"] = (ControlCommand.SetComparison, ArgumentKind.Required),
        ["initgametime"] = (ControlCommand.InitGameTime, ArgumentKind.None),
        ["setgametime"] = (ControlCommand.SetGameTime, ArgumentKind.Required),
        ["setloadingtimes"] = (ControlCommand.SetLoadingTimes, ArgumentKind.Required),
        ["pausegametime"] = (ControlCommand.PauseGameTime, ArgumentKind.None),
        ["unpausegametime"] = (ControlCommand.UnpauseGameTime, ArgumentKind.None),
        ["getcurrenttime"] = (ControlCommand.GetCurrentTime, ArgumentKind.None),
        ["getlastsplittime"] = (ControlCommand.GetLastSplitTime, ArgumentKind.None),
        ["getcomparisonsplittime"] = (ControlCommand.GetComparisonSplitTime, ArgumentKind.None),
        ["getdelta"] = (ControlCommand.GetDelta, ArgumentKind.Optional),
        ["getfinaltime"] = (ControlCommand.GetFinalTime, ArgumentKind.Optional),
        ["getpredictedtime"] = (ControlCommand.GetPredictedTime, ArgumentKind.Required),
        ["getbestpossibletime"] = (ControlCommand.GetBestPossibleTime, ArgumentKind.None),
        ["getsplitindex"] = (ControlCommand.GetSplitIndex, ArgumentKind.None),
        ["getcurrentsplitname"] = (ControlCommand.GetCurrentSplitName, ArgumentKind.None),
        ["getprevioussplitname"] = (ControlCommand.GetPreviousSplitName, ArgumentKind.None),
        ["getcurrenttimerphase"] = (ControlCommand.GetCurrentTimerPhase, ArgumentKind.None),
        ["ping"] = (ControlCommand.Ping, ArgumentKind.None),
    };

    private enum ArgumentKind { None, Optional, Required }

    /// <summary>
    /// Throws on malformed bytes, which Parse turns into null; Encoding.UTF8 would put replacement
    /// characters in their place and let a damaged argument through.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    public bool IsQuery => Command >= ControlCommand.GetCurrentTime;

    /// <summary>A line without its line end; null for anything that is not a command (unknown, malformed, not UTF-8).</summary>
    public static ControlRequest? Parse(ReadOnlySpan<byte> line)
    {
        string text;
        try { text = StrictUtf8.GetString(line); }
        catch (DecoderFallbackException) { return null; }
        // Only the first space separates: "setcomparison Best Segments" gives the argument "Best
        // Segments". A leading space leaves an empty name, which the table does not hold.
        var space = text.IndexOf(' ');
        var name = space < 0 ? text : text[..space];
        var argument = space < 0 ? "" : text[(space + 1)..].Trim();
        // Trimming came first, so a tab at the argument's end is already gone, while one inside it
        // refuses the line.
        if (!Commands.TryGetValue(name, out var known) || argument.Any(char.IsControl)) return null;
        // "split 3" and a bare "setcomparison" give null; "getdelta" passes with or without an
        // argument, and "split " passes because its argument trims to nothing.
        return known.Argument switch
        {
            ArgumentKind.None when argument.Length > 0 => null,
            ArgumentKind.Required when argument.Length == 0 => null,
            _ => new ControlRequest(known.Command, argument),
        };
    }
}
