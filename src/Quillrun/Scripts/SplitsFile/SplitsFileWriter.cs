using System.Globalization;
using System.Text;
using System.Xml;

namespace Quillrun;

/// <summary>
/// Writes a run in the shape the desktop timers read: version 1.7.0, real times only, the elements
/// Quillrun keeps nothing for written empty.
/// </summary>
public static class SplitsFileWriter
{
    public static byte[] Write(SplitsRun run)
    {
        var output = new MemoryStream();
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new UTF8Encoding(false) };
        using (var w = XmlWriter.Create(output, settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("Run");
            w.WriteAttributeString("version", "1.7.0");
            w.WriteElementString("GameIcon", run.GameIcon is null ? "" : SplitsIcon.Encode(run.GameIcon));
            w.WriteElementString("GameName", run.GameName);
            w.WriteElementString("CategoryName", run.CategoryName);
            w.WriteElementString("Metadata", "");
            w.WriteElementString("Offset", SplitsTime.Format(run.StartOffset));
            w.WriteElementString("AttemptCount", run.AttemptCount.ToString(CultureInfo.InvariantCulture));
            w.WriteElementString("AttemptHistory", "");
            w.WriteStartElement("Segments");
            foreach (var segment in run.Segments) WriteSegment(w, segment);
            w.WriteEndElement();
            w.WriteElementString("AutoSplitterSettings", "");
            w.WriteEndElement();
        }
        return output.ToArray();
    }

    private static void WriteSegment(XmlWriter w, SplitsSegment segment)
    {
        w.WriteStartElement("Segment");
        w.WriteElementString("Name", segment.Name);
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
        w.WriteElementString("SegmentHistory", "");
        w.WriteEndElement();
    }

    private static void RealTime(XmlWriter w, double seconds)
    {
        if (seconds != 0) w.WriteElementString("RealTime", SplitsTime.Format(seconds));
    }
}
