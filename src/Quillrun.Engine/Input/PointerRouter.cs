using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// How pointers act on the scene: the topmost raycast target gets the press; the pressed
/// object gets the release wherever it happens; enter and exit follow the pointer, also while
/// pressed; a click needs the release over the pressed object; a drag handler above the pressed
/// object takes the press over once it moves past the threshold.
/// </summary>
internal sealed class PointerRouter
{
    private readonly EventSystem _events;
    private readonly Dictionary<int, PointerEventData> _pointers = new();

    public PointerRouter(EventSystem events) => _events = events;

    public void Handle(PointerInput input)
    {
        var data = Pointer(input.PointerId);
        var position = _events.Player.WindowToLayout(input.WindowPixels);
        data.Delta = position - data.Position;
        data.Position = position;
        data.TimestampNs = input.TimestampNs;
        _events.PointerPosition = position;

        switch (input.Phase)
        {
            case PointerPhase.Down:
                if (data.IsPressed) Release(data, null, cancelled: true);
                Press(data, HitObject(position));
                break;
            // While a drag moves content under the pointer nothing is hovered, so no hit is needed.
            case PointerPhase.Move when data.Dragging:
                Drag(data);
                break;
            case PointerPhase.Move:
                Hover(data, HitObject(position));
                if (data.IsPressed) Drag(data);
                break;
            case PointerPhase.Up:
                var hit = HitObject(position);
                if (!data.Dragging) Hover(data, hit);
                if (data.IsPressed) Release(data, hit, cancelled: false);
                break;
            case PointerPhase.Cancel:
                if (data.IsPressed) Release(data, null, cancelled: true);
                Hover(data, null);
                break;
        }
    }

    public void Handle(WheelInput input)
    {
        var position = _events.Player.WindowToLayout(input.WindowPixels);
        _events.PointerPosition = position;
        var data = new PointerEventData(_events, -1)
        {
            Position = position,
            ScrollDelta = new Vector2(0, input.Lines),
            TimestampNs = input.TimestampNs,
        };
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(HitObject(position), h => h.OnScroll(data));
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data)) _pointers[id] = data = new PointerEventData(_events, id);
        return data;
    }

    private SceneObject? HitObject(Vector2 position) => _events.Raycast(position)?.Owner;

    private void Press(PointerEventData data, SceneObject? hit)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;
        data.PressPosition = data.Position;
        data.PressTimestampNs = data.TimestampNs;
        data.RawPointerPress = hit;
        Hover(data, hit);

        // A press outside the focused object takes the focus away (a text field then ends its edit).
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(hit) != _events.Focused) _events.SetFocus(null);

        data.PointerPress = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(data))
                            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null) return;
        if (!data.Dragging)
        {
            var moved = Vector2.Distance(data.Position, data.PressPosition);
            if (data.UseDragThreshold && moved < _events.DragThreshold) return;
            BeginDrag(data);
        }
        ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private void BeginDrag(PointerEventData data)
    {
        data.Dragging = true;
        ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
        if (data.PointerPress != data.PointerDrag)
        {
            // The drag takes the press over: the pressed object lets go and will not be clicked.
            ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        // Nothing is hovered while a drag moves the content under the pointer.
        Hover(data, null);
    }

    private void Release(PointerEventData data, SceneObject? hit, bool cancelled)
    {
        var pressed = data.PointerPress;
        ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(data));
        if (!cancelled && data.EligibleForClick && pressed is not null
            && ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit) == pressed)
            ExecuteEvents.Execute<IPointerClickHandler>(pressed, h => h.OnPointerClick(data));
        if (data.Dragging) ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));

        var wasDragging = data.Dragging;
        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        if (wasDragging && !cancelled) Hover(data, HitObject(data.Position));
    }

    /// <summary>Exit for the objects the pointer left, deepest first, then enter for those it came over.</summary>
    private static void Hover(PointerEventData data, SceneObject? target)
    {
        data.PointerEnter = target;
        var chain = new List<SceneObject>();
        for (var o = target; o is not null; o = o.Parent) chain.Add(o);
        var hovered = data.HoveredList;

        foreach (var left in hovered.Where(o => !chain.Contains(o)).ToList())
        {
            hovered.Remove(left);
            ExecuteEvents.Execute<IPointerExitHandler>(left, h => h.OnPointerExit(data));
        }
        foreach (var came in chain.Where(o => !hovered.Contains(o)).ToList())
        {
            hovered.Add(came);
            ExecuteEvents.Execute<IPointerEnterHandler>(came, h => h.OnPointerEnter(data));
        }
    }
}
