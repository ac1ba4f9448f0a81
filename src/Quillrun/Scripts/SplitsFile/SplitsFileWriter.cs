using System.Globalization;
using System.Text;
using System.Xml;

namespace Quillrun;

/// <summary>
/// Writes a run in the shape the desktop timers read: version 1.7.0, real times only, the elements
/// Quillrun keeps nothing for written empty. A character XML cannot carry (most control characters,
/// U+FFFE and U+FFFF, half a surrogate pair) is written as U+FFFD.
/// </summary>
public static class SplitsFileWriter
{
    public const char Replacement = '\uFFFD';

    public static byte[] Write(SplitsRun run) => Write(run, out _);

    /// <param name="replaced">How many characters of the names were written as <see cref="Replacement"/>.</param>
    public static byte[] Write(SplitsRun run, out int replaced)
    {
        var count = 0;
        string Clean(string name) => XmlText(name, ref count);
        var output = new MemoryStream();
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new UTF8Encoding(false) };
        using (var w = XmlWriter.Create(output, settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("Run");
            w.WriteAttributeString("version", "1.7.0");
            w.WriteElementString("GameIcon", run.GameIcon is null ? "" : SplitsIcon.Encode(run.GameIcon));
            w.WriteElementString("GameName", Clean(run.GameName));
            w.WriteElementString("CategoryName", Clean(run.CategoryName));
            w.WriteElementString("Metadata", "");
            w.WriteElementString("Offset", SplitsTime.Format(run.StartOffset));
            w.WriteElementString("AttemptCount", run.AttemptCount.ToString(CultureInfo.InvariantCulture));
            WriteAttempts(w, run.Attempts);
            w.WriteStartElement("Segments");
            for (var i = 0; i < run.Segments.Count; i++) WriteSegment(w, run.Segments[i], Clean(run.Segments[i].Name), i, run.Attempts);
            w.WriteEndElement();
            w.WriteElementString("AutoSplitterSettings", "");
            w.WriteEndElement();
        }
        replaced = count;
        return output.ToArray();
    }

    /// <summary>The text with every character XML cannot carry replaced.</summary>
    private static string XmlText(string text, ref int replaced)
    {
        StringBuilder? clean = null;
        for (var i = 0; i < text.Length; i++)
        {
            var pair = i + 1 < text.Length && XmlConvert.IsXmlSurrogatePair(text[i + 1], text[i]);
            if (pair || XmlConvert.IsXmlChar(text[i]))
            {
                clean?.Append(text, i, pair ? 2 : 1);
                if (pair) i++;
                continue;
            }
            clean ??= new StringBuilder(text.Length).Append(text, 0, i);
            clean.Append(Replacement);
            replaced++;
        }
        return clean?.ToString() ?? text;
    }

    /// <summary>Attempts are numbered from 1 in the order given; a finished one carries its run time.</summary>
    private static void WriteAttempts(XmlWriter w, List<Attempt> attempts)
    {
        w.WriteStartElement("AttemptHistory");
        for (var k = 0; k < attempts.Count; k++)
        {
            var a = attempts[k];
            w.WriteStartElement("Attempt");
            w.WriteAttributeString("id", (k + 1).ToString(CultureInfo.InvariantCulture));
            w.WriteAttributeString("started", SplitsTime.FormatDate(a.StartUtc));
            w.WriteAttributeString("isStartedSynced", "False");
            if (a.EndUtc is { } ended)
            {
                w.WriteAttributeString("ended", SplitsTime.FormatDate(ended));
                w.WriteAttributeString("isEndedSynced", "False");
            }
            RealTime(w, a.RunTime);
            if (a.PauseSeconds > 0) w.WriteElementString("PauseTime", SplitsTime.Format(a.PauseSeconds));
            w.WriteEndElement();
        }
        w.WriteEndElement();
    }

    private static void WriteSegment(XmlWriter w, SplitsSegment segment, string name, int index, List<Attempt> attempts)
    {
        w.WriteStartElement("Segment");
        w.WriteElementString("Name", name);
        w.WriteElementString("Icon", segment.Icon is null ? "" : SplitsIcon.Encode(segment.Icon));
        w.WriteStartElement("SplitTimes");
        w.WriteStartElement("SplitTime");
        w.WriteAttributeString("name", "Personal Best");
        RealTime(w, segment.PbSplitTime);
        w.WriteEndElement();
        w.WriteEndElement();
        w.WriteStartElement("BestSegmentTime");
        RealTime(w, segment.GoldSegTime);
        w.WriteEndElement();
        // Every attempt that got past the segment: its time, or an empty entry where it was skipped.
        w.WriteStartElement("SegmentHistory");
        for (var k = 0; k < attempts.Count; k++)
        {
            if (index >= attempts[k].SegmentTimes.Count) continue;
            w.WriteStartElement("Time");
            w.WriteAttributeString("id", (k + 1).ToString(CultureInfo.InvariantCulture));
            RealTime(w, attempts[k].SegmentTimes[index]);
            w.WriteEndElement();
        }
        w.WriteEndElement();
        w.WriteEndElement();
    }

    private static void RealTime(XmlWriter w, double seconds)
    {
        if (seconds != 0) w.WriteElementString("RealTime", SplitsTime.Format(seconds));
    }
}
