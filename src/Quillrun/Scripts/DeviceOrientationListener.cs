using System.Numerics;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>Reports when the rectangle of its object changes size (the display turned or the window was resized).</summary>
public sealed class DeviceOrientationListener : Behaviour
{
    private Vector2 _lastSize;

    public event EventHandler? DimensionsChanged;

    protected override void Awake() => _lastSize = RectTransform.Rect.Size;

    protected override void Update()
    {
        var size = RectTransform.Rect.Size;
        if (size == _lastSize) return;
        _lastSize = size;
        DimensionsChanged?.Invoke(this, EventArgs.Empty);
    }
}
