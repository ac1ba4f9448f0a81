namespace Quillrun.Engine;

/// <summary>
/// Marker of every event interface. A component receives an event by implementing its interface;
/// pointer events go to the nearest object, from the hit one upward, that has such a component.
/// </summary>
public interface IEventSystemHandler;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Sent to the object that got the pointer down, wherever the pointer is released.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Sent to every object under the pointer from the hit one up to the first already hovered ancestor.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Sent on release over the pressed object, unless a drag took the press over.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Sent at pointer down to the object that would receive a drag; it may change the drag's target or threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>Mouse wheel; <see cref="PointerEventData.ScrollDelta"/> holds the lines moved (y positive: scroll up).</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>An object that takes keyboard focus. A press on anything outside it takes the focus away.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}

/// <summary>Key presses, repeats and releases while the object has keyboard focus. Using the event hides it from the polled key state.</summary>
public interface IKeyHandler : IEventSystemHandler
{
    void OnKey(KeyEventData eventData);
}

/// <summary>Committed text from the OS while the object has keyboard focus.</summary>
public interface ITextInputHandler : IEventSystemHandler
{
    void OnTextInput(TextEventData eventData);
}
