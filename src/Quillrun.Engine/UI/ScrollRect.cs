using System.Numerics;

namespace Quillrun.Engine;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content stays within its ends.</summary>
    Clamped,
}

public enum ScrollbarVisibility
{
    Permanent,

    /// <summary>The scrollbar hides itself while the content fits the viewport.</summary>
    AutoHide,

    /// <summary>As <see cref="AutoHide"/>, and the viewport grows into the scrollbar's place meanwhile.</summary>
    AutoHideAndExpandViewport,
}

/// <summary>
/// A vertical scroll view: the content moves within a clipping viewport by drag, with inertia from
/// the drag's speed measured on the events' timestamps, and by the mouse wheel. It takes part in
/// the layout pass, so that a scrollbar that hides itself follows the content laid out in that pass.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    ILayoutController
{
    // The release velocity is the content's movement over this last stretch of the drag.
    private const long VelocityWindowNs = 100_000_000;
    private const float StopSpeed = 1;

    private readonly List<(long t, float y)> _samples = new();
    private readonly Action<float> _onScrollbar;
    private RectTransform? _viewport;
    private Scrollbar? _scrollbar;
    private ScrollbarVisibility _visibility;
    private bool _dragging;
    private float _pointerStartY, _contentStartY;
    private long _lastUpdateNs = -1;

    public ScrollRect() => _onScrollbar = v => SetNormalized(v, stop: false);

    public RectTransform? Content { get; set; }

    /// <summary>The clipping area the content moves in; this object's rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform;
        set => _viewport = value;
    }

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Layout units per wheel line.</summary>
    public float ScrollSensitivity { get; set; } = 120;

    /// <summary>Gap between viewport and scrollbar when the viewport is fitted to the scrollbar.</summary>
    public float VerticalScrollbarSpacing { get; set; }

    /// <summary>Vertical speed of the content in layout units per second (positive: moving up).</summary>
    public float Velocity { get; set; }

    public bool IsDragging => _dragging;

    public Scrollbar? VerticalScrollbar
    {
        get => _scrollbar;
        set
        {
            if (_scrollbar == value) return;
            _scrollbar?.OnValueChanged.RemoveListener(_onScrollbar);
            _scrollbar = value;
            _scrollbar?.OnValueChanged.AddListener(_onScrollbar);
            UpdateScrollbar();
        }
    }

    public ScrollbarVisibility VerticalScrollbarVisibility
    {
        get => _visibility;
        set
        {
            _visibility = value;
            UpdateScrollbar();
        }
    }

    /// <summary>1 shows the top of the content, 0 its bottom; 1 while the content fits.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            var hidden = content.Height - view.Height;
            return hidden <= 0 ? 1 : (view.YMin - content.YMin) / hidden;
        }
        set => SetNormalized(value, stop: true);
    }

    public void StopMovement() => Velocity = 0;

    protected internal override void OnEnable() => _lastUpdateNs = -1;

    protected internal override void Update()
    {
        var dt = FrameSeconds();
        if (!_dragging && dt > 0) Settle(dt);
        UpdateScrollbar();
    }

    /// <summary>Coasting or springing back moves the content without input.</summary>
    protected internal override bool WantsFrames =>
        !_dragging && Content is not null && (Velocity != 0 || MovementType != MovementType.Unrestricted && OutOfBounds(0) != 0);

    bool ILayoutController.ControlsSelf => false;
    void ILayoutController.CalculateLayoutInputHorizontal() { }
    void ILayoutController.CalculateLayoutInputVertical() { }
    void ILayoutController.SetLayoutHorizontal() { }

    /// <summary>
    /// Lays the content out ahead of the pass to learn its height, shows or hides the scrollbar, and
    /// lays the content out again when that changed the viewport's width (rows follow the width).
    /// </summary>
    void ILayoutController.SetLayoutVertical()
    {
        if (_scrollbar is null || _visibility == ScrollbarVisibility.Permanent || Content is null) return;
        LayoutRebuilder.Rebuild(Content.Owner);
        var width = Viewport.Rect.Width;
        UpdateScrollbar();
        if (Viewport.Rect.Width != width) LayoutRebuilder.Rebuild(Content.Owner);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = 0;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        _dragging = true;
        _pointerStartY = eventData.Position.Y;
        _contentStartY = Content.AnchoredPosition.Y;
        _samples.Clear();
        Sample(eventData.TimestampNs);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null) return;
        var dy = _contentStartY + eventData.Position.Y - _pointerStartY - Content.AnchoredPosition.Y;
        var offset = OutOfBounds(dy);
        dy += offset;
        if (MovementType == MovementType.Elastic && offset != 0) dy -= RubberDelta(offset, Viewport.Rect.Height);
        Move(dy);
        Sample(eventData.TimestampNs);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        _dragging = false;
        Sample(eventData.TimestampNs);
        Velocity = Inertia ? ReleaseVelocity() : 0;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        Velocity = 0;
        var dy = -eventData.ScrollDelta.Y * ScrollSensitivity;
        Move(dy + OutOfBounds(dy));
    }

    /// <summary>
    /// The keys of a scrolling view: the arrows by a wheel line, PageUp and PageDown by most of a view
    /// (a line of the last one stays in sight), Home and End to the ends. True when the key is one of them.
    /// </summary>
    /// <summary>The keys <see cref="ScrollByKey"/> answers.</summary>
    public static bool IsScrollKey(Key key) => key is Key.Home or Key.End or Key.PageDown or Key.PageUp or Key.Down or Key.Up;

    public bool ScrollByKey(Key key)
    {
        if (Content is null) return false;
        var page = Math.Max(ScrollSensitivity, Viewport.Rect.Height - ScrollSensitivity);
        switch (key)
        {
            case Key.Home: VerticalNormalizedPosition = 1; break;
            case Key.End: VerticalNormalizedPosition = 0; break;
            case Key.PageDown: ScrollBy(page); break;
            case Key.PageUp: ScrollBy(-page); break;
            case Key.Down: ScrollBy(ScrollSensitivity); break;
            case Key.Up: ScrollBy(-ScrollSensitivity); break;
            default: return false;
        }
        return true;
    }

    /// <summary>Scrolls the least that brings <paramref name="target"/> (a rect inside the content) wholly into view.</summary>
    public void ScrollToShow(RectTransform target)
    {
        var view = Viewport.WorldRect;
        var rect = target.WorldRect;
        if (rect.YMax > view.YMax) ScrollBy(view.YMax - rect.YMax);
        else if (rect.YMin < view.YMin) ScrollBy(view.YMin - rect.YMin);
    }

    /// <summary>Moves the content <paramref name="units"/> further down its length (negative: back up), within its ends.</summary>
    public void ScrollBy(float units)
    {
        Velocity = 0;
        Move(units + OutOfBounds(units));
    }

    private void SetNormalized(float value, bool stop)
    {
        if (stop) Velocity = 0;
        var (view, content) = Bounds();
        var hidden = content.Height - view.Height;
        var dy = hidden <= 0
            ? view.YMax - content.YMax
            : view.YMin - Math.Clamp(value, 0, 1) * hidden - content.YMin;
        Move(dy);
    }

    /// <summary>Coasting, or springing back after the content was pulled past an end.</summary>
    private void Settle(float dt)
    {
        if (Content is null) return;
        var offset = OutOfBounds(0);
        if (offset == 0 && Velocity == 0) return;
        float dy;
        if (MovementType == MovementType.Elastic && offset != 0)
        {
            var y = Content.AnchoredPosition.Y;
            var velocity = Velocity;
            dy = SmoothDamp(y, y + offset, ref velocity, Elasticity, dt) - y;
            Velocity = Math.Abs(velocity) < StopSpeed ? 0 : velocity;
            // The last hundredth of a unit is landed at once: steps that small can vanish in the float
            // sum and leave the content a hair out of bounds, springing (and waking the loop) for ever.
            if (Math.Abs(offset - dy) < 0.01f) (dy, Velocity) = (offset, 0);
        }
        else if (Inertia && Velocity != 0)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Math.Abs(Velocity) < StopSpeed) Velocity = 0;
            dy = Velocity * dt;
        }
        else
        {
            Velocity = 0;
            dy = 0;
        }
        if (MovementType == MovementType.Clamped && OutOfBounds(dy) is var over and not 0)
        {
            dy += over;
            Velocity = 0;
        }
        Move(dy);
    }

    private void Move(float dy)
    {
        if (Content is null || dy == 0) return;
        Content.AnchoredPosition += new Vector2(0, dy);
        UpdateScrollbar();
    }

    /// <summary>How far the content, moved by <paramref name="dy"/>, would have to move back to lie within its ends.</summary>
    private float OutOfBounds(float dy)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return 0;
        var (view, content) = Bounds();
        var top = content.YMax + dy;
        var bottom = content.YMin + dy;
        var offset = content.Height <= view.Height || top < view.YMax ? view.YMax - top
            : bottom > view.YMin ? view.YMin - bottom
            : 0;
        return Math.Abs(offset) < 0.001f ? 0 : offset;
    }

    private (Rect view, Rect content) Bounds()
    {
        var view = Viewport.WorldRect;
        return (view, Content?.WorldRect ?? view);
    }

    private void Sample(long timestampNs)
    {
        if (Content is null) return;
        _samples.Add((timestampNs, Content.AnchoredPosition.Y));
        while (_samples[0].t < timestampNs - VelocityWindowNs) _samples.RemoveAt(0);
    }

    private float ReleaseVelocity()
    {
        var (t0, y0) = _samples[0];
        var (t1, y1) = _samples[^1];
        return t1 - t0 < 1_000_000 ? 0 : (y1 - y0) / ((t1 - t0) / 1e9f);
    }

    private float FrameSeconds()
    {
        if (Owner.Scene?.Player?.Events is not { } events) return 0;
        var now = events.Player.Clock.NowNanoseconds;
        var dt = _lastUpdateNs < 0 ? 0 : (now - _lastUpdateNs) / 1e9f;
        _lastUpdateNs = now;
        // A stalled frame must not fling the content far.
        return Math.Min(dt, 0.1f);
    }

    private void UpdateScrollbar()
    {
        if (_scrollbar is null || !IsAttached) return;
        var (view, content) = Bounds();
        var needed = content.Height > view.Height + 0.01f;
        if (_visibility != ScrollbarVisibility.Permanent && _scrollbar.Owner.ActiveSelf != needed) _scrollbar.Owner.SetActive(needed);
        if (_visibility == ScrollbarVisibility.AutoHideAndExpandViewport) FitViewport(needed);
        (view, content) = Bounds();
        _scrollbar.Size = content.Height > 0 ? Math.Clamp((view.Height - Math.Abs(OutOfBounds(0))) / content.Height, 0, 1) : 1;
        _scrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
    }

    /// <summary>The viewport spans the scroll view, less the scrollbar's width while the scrollbar shows.</summary>
    private void FitViewport(bool scrollbarShown)
    {
        var viewport = Viewport;
        if (viewport == RectTransform || _scrollbar is null) return;
        var inset = scrollbarShown ? _scrollbar.RectTransform.Rect.Width + VerticalScrollbarSpacing : 0;
        var offsetMax = new Vector2(-inset, 0);
        if (viewport.AnchorMin == Vector2.Zero && viewport.AnchorMax == Vector2.One
            && viewport.OffsetMin == Vector2.Zero && viewport.OffsetMax == offsetMax) return;
        viewport.Set(Vector2.Zero, Vector2.One, Vector2.Zero, offsetMax);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (Math.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * Math.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2 / smoothTime;
        var x = omega * dt;
        var decay = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
