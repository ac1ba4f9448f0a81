using System.Xml;
using System.Xml.Linq;

namespace Quillrun;

/// <summary>
/// Reads a desktop timer's splits file leniently: unknown and missing elements are passed over,
/// times that cannot be read count as none. DTDs, and with them every entity, are refused, and so
/// are files too long or with too many segments for any real run.
/// </summary>
public static class SplitsFileReader
{
    public const int MaxFileLength = 64 * 1024 * 1024;
    public const int MaxSegments = 10_000;

    private const string PersonalBest = "Personal Best";

    /// <exception cref="SplitsFileException">The file is refused; the reason names the alert.</exception>
    public static SplitsRun Read(Stream file, Action<string> log)
    {
        if (file.CanSeek && file.Length > MaxFileLength)
            throw new SplitsFileException(SplitsFileProblem.TooLarge, $"the file is larger than {MaxFileLength} bytes");
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
            MaxCharactersInDocument = MaxFileLength,
        };
        try
        {
            using var xml = XmlReader.Create(file, settings);
            return ReadRun(xml, log);
        }
        catch (XmlException e)
        {
            throw new SplitsFileException(SplitsFileProblem.Malformed, e.Message, e);
        }
    }

    private static SplitsRun ReadRun(XmlReader xml, Action<string> log)
    {
        xml.MoveToContent();
        if (xml.NodeType != XmlNodeType.Element || xml.LocalName != "Run")
            throw new SplitsFileException(SplitsFileProblem.Malformed, $"the root element is {xml.LocalName}, not Run");
        var run = new SplitsRun();
        var times = new List<(TimePair Split, TimePair Gold)>();
        var histories = new List<XElement?>();
        XElement? attempts = null;
        if (xml.IsEmptyElement) return run;
        xml.ReadStartElement();
        while (NextChild(xml))
        {
            if (xml.LocalName == "Segments") ReadSegments(xml, run, times, histories, log);
            else if (xml.LocalName == "AttemptHistory") attempts = (XElement)XNode.ReadFrom(xml);
            else ReadRunChild((XElement)XNode.ReadFrom(xml), run, log);
        }
        xml.ReadEndElement(); // a file cut short ends here
        var game = ChooseTimes(run, times, log);
        if (attempts is not null) ReadAttempts(run, attempts, histories, game);
        return run;
    }

    private static void ReadRunChild(XElement e, SplitsRun run, Action<string> log)
    {
        switch (e.Name.LocalName)
        {
            case "GameName": run.GameName = Name(e.Value, run); break;
            case "CategoryName": run.CategoryName = Name(e.Value, run); break;
            case "Offset": run.StartOffset = SplitsTime.Parse(e.Value) ?? 0; break;
            case "AttemptCount": run.AttemptCount = int.TryParse(e.Value.Trim(), out var n) && n > 0 ? n : 0; break;
            case "GameIcon": run.GameIcon = Icon(e, "game", log); break;
        }
    }

    private static string Name(string text, SplitsRun run)
    {
        var name = ListTexts.CapName(text.Trim());
        if (name.Length < text.Trim().Length) run.NamesShortened++;
        return name;
    }

    /// <summary>One segment at a time, so that the count is checked before a huge list is held.</summary>
    private static void ReadSegments(XmlReader xml, SplitsRun run, List<(TimePair, TimePair)> times, List<XElement?> histories, Action<string> log)
    {
        if (xml.IsEmptyElement)
        {
            xml.Read();
            return;
        }
        xml.ReadStartElement();
        while (NextChild(xml))
        {
            var segment = (XElement)XNode.ReadFrom(xml);
            if (segment.Name.LocalName != "Segment") continue;
            if (run.Segments.Count == MaxSegments)
                throw new SplitsFileException(SplitsFileProblem.TooManySegments, $"more than {MaxSegments} segments");
            var name = Name(segment.Element("Name")?.Value ?? "", run);
            run.Segments.Add(new SplitsSegment { Name = name, Icon = Icon(segment.Element("Icon"), $"segment {name}", log) });
            var pb = segment.Element("SplitTimes")?.Elements("SplitTime").FirstOrDefault(s => (string?)s.Attribute("name") == PersonalBest);
            times.Add((TimePair.Of(pb), TimePair.Of(segment.Element("BestSegmentTime"))));
            histories.Add(segment.Element("SegmentHistory"));
        }
        xml.ReadEndElement();
    }

    /// <summary>Moves over text and other nodes between elements; false at the parent's end (or the file's).</summary>
    private static bool NextChild(XmlReader xml)
    {
        while (xml.NodeType is not (XmlNodeType.Element or XmlNodeType.EndElement or XmlNodeType.None)) xml.Skip();
        return xml.NodeType == XmlNodeType.Element;
    }

    /// <summary>Real time is the one kept; a file that has none anywhere is taken from its game times (then true).</summary>
    private static bool ChooseTimes(SplitsRun run, List<(TimePair Split, TimePair Gold)> times, Action<string> log)
    {
        var real = times.Any(t => t.Split.Real is not null || t.Gold.Real is not null);
        var game = !real && times.Any(t => t.Split.Game is not null || t.Gold.Game is not null);
        if (game) log($"splits file {run.GameName} {run.CategoryName} has only game times; imported from them");
        for (var i = 0; i < times.Count; i++)
        {
            var (split, gold) = times[i];
            run.Segments[i].PbSplitTime = (game ? split.Game : split.Real) ?? 0;
            run.Segments[i].GoldSegTime = (game ? gold.Game : gold.Real) ?? 0;
        }
        return game;
    }

    /// <summary>
    /// The attempts with a start date and a positive id, each with the segments its id appears in, from the
    /// first until the first it is missing from. An entry without a time is a skipped segment, whose time the
    /// next one holds. An attempt is finished when it has a run time and reached the last segment.
    /// </summary>
    private static void ReadAttempts(SplitsRun run, XElement history, List<XElement?> histories, bool game)
    {
        double? Time(XElement e)
        {
            var t = TimePair.Of(e);
            return game ? t.Game : t.Real;
        }
        var segmentTimes = histories.Select(h =>
        {
            var byId = new Dictionary<int, double>();
            foreach (var t in h?.Elements("Time") ?? [])
                if (int.TryParse((string?)t.Attribute("id"), out var id)) byId[id] = Time(t) ?? 0;
            return byId;
        }).ToList();
        foreach (var e in history.Elements("Attempt"))
        {
            if (!int.TryParse((string?)e.Attribute("id"), out var id) || id <= 0) continue;
            if (SplitsTime.ParseDate((string?)e.Attribute("started")) is not { } started) continue;
            var attempt = new Attempt
            {
                StartUtc = started,
                EndUtc = SplitsTime.ParseDate((string?)e.Attribute("ended")) ?? started,
                PauseSeconds = SplitsTime.Parse(e.Element("PauseTime")?.Value) ?? 0,
            };
            var sum = 0.0;
            foreach (var byId in segmentTimes)
            {
                if (!byId.TryGetValue(id, out var t) || t < 0) break;
                sum += t;
                attempt.SegmentTimes.Add(t);
                attempt.SplitTimes.Add(t > 0 ? sum : 0);
            }
            var finished = Time(e) is > 0 && attempt.SegmentTimes.Count == run.Segments.Count && run.Segments.Count > 0;
            attempt.End = finished ? AttemptEnd.Finished : AttemptEnd.Reset;
            run.Attempts.Add(attempt);
        }
    }

    private static byte[]? Icon(XElement? e, string what, Action<string> log)
    {
        var text = e?.Value;
        if (string.IsNullOrWhiteSpace(text)) return null;
        var picture = SplitsIcon.Decode(text, out var problem);
        if (picture is null) log($"icon of {what} dropped: {problem}");
        return picture;
    }

    private readonly record struct TimePair(double? Real, double? Game)
    {
        public static TimePair Of(XElement? e) =>
            e is null ? default : new(SplitsTime.Parse(e.Element("RealTime")?.Value), SplitsTime.Parse(e.Element("GameTime")?.Value));
    }
}
