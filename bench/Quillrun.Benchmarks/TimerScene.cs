using System.Numerics;
using Quillrun.Engine;

namespace Quillrun.Benchmarks;

/// <summary>
/// A segments screen as the timer shows it while a run goes: a masked list of rows (icon, name,
/// time) over a timer panel whose run time and segment time change every frame.
/// </summary>
internal static class TimerScene
{
    public const int Rows = 30;
    public const float RowHeight = 62;
    private const float PanelHeight = 420;

    public static string RowName(int i) => $"Segment {i + 1}";
    public static string RowTime(int i) => $"1:{i / 10 % 60:00}.{i % 100:00}";

    /// <summary>Builds the scene; the run time and segment time texts are returned for the caller to change.</summary>
    public static (Text runTime, Text segmentTime) Build(SceneObject root, Sprite icon)
    {
        List(root, icon, PanelHeight);
        return Panel(root);
    }

    /// <summary>The rows in a masked viewport from <paramref name="bottom"/> up to the top; returns the first row's time.</summary>
    public static Text List(SceneObject root, Sprite icon, float bottom)
    {
        var viewport = Child(root, "Viewport", Vector2.Zero, Vector2.One, new Vector2(0, bottom), Vector2.Zero);
        viewport.AddComponent<RectMask>();
        var content = Child(viewport, "Content", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 2;
        group.Padding = new Padding(0, 0, 1, 0);
        var times = Enumerable.Range(0, Rows).Select(i => Row(content, i, icon)).ToList();
        return times[0];
    }

    private static (Text runTime, Text segmentTime) Panel(SceneObject root)
    {
        var panel = Child(root, "TimerPanel", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, PanelHeight));
        panel.AddComponent<Image>().Color = Color.FromHex("#1B2026");
        var runTime = Label(Child(panel, "RunTime", new Vector2(0, 1), Vector2.One, new Vector2(32, -240), new Vector2(-32, -20)), "0.00", 200, right: true);
        var segmentTime = Label(Child(panel, "SegmentTime", Vector2.Zero, new Vector2(1, 0), new Vector2(32, 40), new Vector2(-32, 160)), "0.00", 90, right: true);
        return (runTime, segmentTime);
    }

    private static Text Row(SceneObject content, int i, Sprite icon)
    {
        var row = new SceneObject($"Row{i}", content);
        row.AddComponent<Image>().Color = Color.FromHex("#232A31");
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var image = Child(row, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, -28), new Vector2(80, 28)).AddComponent<Image>();
        image.Sprite = icon;
        image.Color = Color.FromHex("#16A6FF");
        Label(Child(row, "Name", Vector2.Zero, new Vector2(0, 1), new Vector2(104, 0), new Vector2(700, 0)), RowName(i), 40, right: false);
        return Label(Child(row, "Time", new Vector2(1, 0), Vector2.One, new Vector2(-300, 0), new Vector2(-24, 0)), RowTime(i), 40, right: true);
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Set(anchorMin, anchorMax, offsetMin, offsetMax);
        return obj;
    }

    private static Text Label(SceneObject obj, string value, float size, bool right)
    {
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.TabularDigits = right;
        text.Alignment = right ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        return text;
    }

    /// <summary>A white disc on transparent, 96 pixels across: an icon to tint.</summary>
    public static Picture WhiteIcon()
    {
        var icon = new Picture(96, 96);
        var pixels = new byte[96 * 96 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var x = i / 4 % 96 - 48;
            var y = i / 4 / 96 - 48;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = (byte)(x * x + y * y < 40 * 40 ? 255 : 0);
        }
        icon.SetPixels32(pixels);
        return icon;
    }
}
