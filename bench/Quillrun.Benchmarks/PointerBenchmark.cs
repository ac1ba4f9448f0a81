/*
 * Builds a headless scene once, then times hit tests on it and frames that carry queued pointer
 * input. Setup steps the host before it looks up the first row's centre, and both the first-row
 * raycast and the drag start from that stored point. The drag keeps state between calls: the first
 * one queues a press that is not released, and later ones add moves to it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillrun.Engine;

namespace Quillrun.Benchmarks;

/// <summary>
/// Pointer routing over a screen of a scrolling list: 60 rows (button, icon, two labels) in a masked
/// viewport under a few panels. The raycast over the first row walks every later row before it;
/// the drag frame routes ten moves of a press that the list has taken over.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PointerBenchmark
{
    private const int Rows = 60;
    private const float RowHeight = 140;
    private HeadlessHost _host = null!;
    private Vector2 _firstRow;
    private bool _down;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(player => BuildScreen(player.Root));
        _host.Step();
        _firstRow = _host.CentreOf(_host.Player.Root.FindChild("Screen/Panel/List/Viewport/Content/Row 0")!);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "raycast: first row (worst case)")]
    public Graphic? RaycastFirstRow() => _host.Player.Events.Raycast(_firstRow);

    [Benchmark(Description = "raycast: miss")]
    public Graphic? RaycastMiss() => _host.Player.Events.Raycast(new Vector2(540, 1900));

    [Benchmark(Description = "frame with 10 drag moves")]
    public void DragFrame()
    {
        var player = _host.Player;
        if (!_down)
        {
            Enqueue(PointerPhase.Down, _firstRow);
            _down = true;
        }
        for (var i = 0; i < 10; i++)
        {
            // The clock advances before each move is queued, so the ten moves carry times 1 ms
            // apart. The last move has offset 0, so a call ends where the press began.
            _host.Clock.NowNanoseconds += 1_000_000;
            // Up and down by 100 units, so the content stays in range run after run.
            Enqueue(PointerPhase.Move, _firstRow + new Vector2(0, i % 2 == 0 ? 100 : 0));
        }
        player.Frame();
    }

    /// <summary>
    /// Points in this class are layout coordinates, while the input queue takes window coordinates,
    /// hence the conversion. The time is the clock's current value, so move the clock before
    /// calling.
    /// </summary>
    private void Enqueue(PointerPhase phase, Vector2 at) =>
        _host.Player.Input.Enqueue(new PointerInput(phase, 0, _host.Player.LayoutToWindow(at), _host.Clock.NowNanoseconds));

    private static void BuildScreen(SceneObject root)
    {
        var screen = new SceneObject("Screen", root);
        screen.Transform.Stretch();
        screen.AddComponent<Image>();
        var panel = new SceneObject("Panel", screen);
        panel.Transform.Stretch(24, 24, 24, 200);
        var view = new SceneObject("List", panel);
        view.Transform.Stretch();
        view.AddComponent<Image>();
        var viewport = new SceneObject("Viewport", view);
        viewport.Transform.Stretch();
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport);
        content.Transform.Pivot = new Vector2(0.5f, 1);
        // Anchored to the viewport's top edge with a height of 60 * 140 = 8400 units, all of it
        // hanging below.
        content.Transform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, -Rows * RowHeight), Vector2.Zero);
        for (var i = 0; i < Rows; i++) AddRow(content, i);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Transform;
        scroll.Content = content.Transform;
        scroll.MovementType = MovementType.Unrestricted;
    }

    private static void AddRow(SceneObject content, int i)
    {
        var row = new SceneObject($"Row {i}", content);
        // Row 0 runs from -140 to 2 and row 1 from -280 to -138, so neighbours overlap by 2 units.
        row.Transform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0, -(i + 1) * RowHeight), new Vector2(0, -i * RowHeight + 2));
        row.AddComponent<Image>();
        row.AddComponent<Button>();
        var icon = new SceneObject("Icon", row);
        icon.Transform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(24, 22), new Vector2(120, -22));
        // Icons and labels take no raycasts, so a hit on a row resolves to the row's own image.
        icon.AddComponent<Image>().RaycastTarget = false;
        foreach (var (name, top) in new[] { ("Name", 0f), ("Time", 0.5f) })
        {
            var label = new SceneObject(name, row);
            label.Transform.Set(new Vector2(0, top), new Vector2(1, top + 0.5f), new Vector2(144, 0), new Vector2(-24, 0));
            var text = label.AddComponent<Text>();
            text.Value = $"{name} {i}";
            text.RaycastTarget = false;
        }
    }
}
