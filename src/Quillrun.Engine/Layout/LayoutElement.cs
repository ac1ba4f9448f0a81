namespace Quillrun.Engine;

/// <summary>Overrides the sizes its object reports to layout groups; negative values leave them alone.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    private float _minWidth = -1, _preferredWidth = -1, _flexibleWidth = -1;
    private float _minHeight = -1, _preferredHeight = -1, _flexibleHeight = -1;
    private bool _ignoreLayout;

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    /// <summary>Layout groups leave this object where it is and do not count it.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set { if (_ignoreLayout != value) { _ignoreLayout = value; InvalidateLayout(); } }
    }

    public int LayoutPriority => 1;

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        InvalidateLayout();
    }
}
