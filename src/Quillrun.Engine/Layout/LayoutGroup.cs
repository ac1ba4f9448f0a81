namespace Quillrun.Engine;

/// <summary>
/// Base of the components that place their children. A child takes part when it is active and its
/// <see cref="LayoutElement"/> does not ignore layout; the group sets such a child's anchors to its
/// own upper-left corner and writes its offsets.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutController
{
    private readonly List<SceneObject> _children = new();
    private Padding _padding;

    public Padding Padding
    {
        get => _padding;
        set { if (_padding != value) { _padding = value; InvalidateLayout(); } }
    }

    public float MinWidth { get; protected set; }
    public float PreferredWidth { get; protected set; }
    public float FlexibleWidth { get; protected set; } = -1;
    public float MinHeight { get; protected set; }
    public float PreferredHeight { get; protected set; }
    public float FlexibleHeight { get; protected set; } = -1;
    public int LayoutPriority => 0;

    bool ILayoutController.ControlsSelf => false;

    /// <summary>The children taking part, gathered at the start of each pass.</summary>
    protected List<SceneObject> Children => _children;

    void ILayoutController.CalculateLayoutInputHorizontal()
    {
        GatherChildren();
        CalculateHorizontal();
    }

    void ILayoutController.CalculateLayoutInputVertical()
    {
        GatherChildren();
        CalculateVertical();
    }

    void ILayoutController.SetLayoutHorizontal() => SetHorizontal();
    void ILayoutController.SetLayoutVertical() => SetVertical();

    protected abstract void CalculateHorizontal();
    protected abstract void CalculateVertical();
    protected abstract void SetHorizontal();
    protected abstract void SetVertical();

    /// <summary>Width and height of this object's rectangle.</summary>
    protected float Width => RectTransform.Rect.Width;
    protected float Height => RectTransform.Rect.Height;

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        InvalidateLayout();
    }

    private void GatherChildren()
    {
        _children.Clear();
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
            if (LayoutUtility.TakesPartInLayout(children[i])) _children.Add(children[i]);
    }
}
