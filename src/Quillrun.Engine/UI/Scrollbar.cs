using System.Numerics;

namespace Quillrun.Engine;

/// <summary>
/// A vertical scrollbar: <see cref="Value"/> 1 puts the handle at the top, <see cref="Size"/> is the
/// handle's share of the track (the handle rectangle's parent). Dragging the handle moves it;
/// a press on the track beside it moves it by a page.
/// </summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private RectTransform? _handleRect;
    private float _value, _size = 0.2f;
    private float _grabOffset;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateHandle();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float Size
    {
        get => _size;
        set
        {
            var size = Math.Clamp(value, 0, 1);
            if (size == _size) return;
            _size = size;
            UpdateHandle();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!CanAct || _handleRect is null) return;
        var handleCenter = _handleRect.WorldRect.Center.Y;
        if (_handleRect.ContainsWorldPoint(eventData.Position))
        {
            _grabOffset = eventData.Position.Y - handleCenter;
            return;
        }
        _grabOffset = 0;
        Value += eventData.Position.Y > handleCenter ? _size : -_size;
    }

    // The handle follows the pointer from the first movement.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!CanAct || _handleRect?.Parent is not { } track) return;
        var area = track.WorldRect;
        var handleHeight = area.Height * _size;
        var free = area.Height - handleHeight;
        if (free <= 0) return;
        Value = (eventData.Position.Y - _grabOffset - area.YMin - handleHeight / 2) / free;
    }

    private void Set(float value, bool notify)
    {
        value = Math.Clamp(value, 0, 1);
        if (value == _value) return;
        _value = value;
        UpdateHandle();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateHandle()
    {
        if (_handleRect is null) return;
        var bottom = _value * (1 - _size);
        _handleRect.AnchorMin = new Vector2(0, bottom);
        _handleRect.AnchorMax = new Vector2(1, bottom + _size);
    }
}
