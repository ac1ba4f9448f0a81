using System.Numerics;

namespace Quillrun.Engine;

/// <summary>The state of one pointer as its events are routed; positions are in root layout units (y up).</summary>
public sealed class PointerEventData : BaseEventData
{
    internal readonly List<SceneObject> HoveredList = new();

    public PointerEventData(EventSystem eventSystem, int pointerId) : base(eventSystem, 0) => PointerId = pointerId;

    public int PointerId { get; }
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public long PressTimestampNs { get; internal set; }

    /// <summary>Wheel lines of a scroll event; y positive scrolls up.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>True from pointer down to pointer up.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The object that got the pointer down (and will get the pointer up), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the pointer was over when it went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object the pointer is over.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that receives the drag of this press; an <see cref="IInitializePotentialDragHandler"/> may change it.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag has taken the press over: the release then gives no click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>When false the drag begins at the first movement instead of after the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Objects the pointer is over, from the hit one up to the root.</summary>
    public IReadOnlyList<SceneObject> Hovered => HoveredList;
}
