/*
 * Attaches to a scene object and logs the pointer events that reach it, so a test can compare
 * their order with an expected list. Every handler goes through Record: a press on an object named
 * "A" adds "A down".
 */
using Quillrun.Engine;

namespace Quillrun.Tests.Engine;

/// <summary>Writes "name event" for every pointer event its object gets into a shared list.</summary>
internal sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public List<string> Events { get; set; } = new();
    public PointerEventData? Last { get; private set; }

    public static EventRecorder On(SceneObject obj, List<string> events)
    {
        var recorder = obj.AddComponent<EventRecorder>();
        // Replaces the recorder's own list; recorders given the same list show the order of events
        // across objects.
        recorder.Events = events;
        return recorder;
    }

    public void OnPointerDown(PointerEventData e) => Record("down", e);
    public void OnPointerUp(PointerEventData e) => Record("up", e);
    public void OnPointerEnter(PointerEventData e) => Record("enter", e);
    public void OnPointerExit(PointerEventData e) => Record("exit", e);
    public void OnPointerClick(PointerEventData e) => Record("click", e);

    private void Record(string what, PointerEventData e)
    {
        Last = e;
        Events.Add($"{Owner.Name} {what}");
    }
}
