using Quillrun.Engine;

namespace Quillrun;

/// <summary>One icon in the picker's grid: a tap chooses it, or, on a deletable button, deletes it.</summary>
public sealed class IconButton : Behaviour
{
    public Image IconImage = null!;

    /// <summary>The button's own background, which shows the highlight.</summary>
    public Image Background = null!;
    public Color SelectedColor;
    public Color DeselectedColor;

    private string _iconName = "";
    private bool _isEditable;

    public string IconName => _iconName;
    public bool IsSelected => Background.Color == SelectedColor;

    public void Init(Sprite sprite, bool isEditable)
    {
        _iconName = sprite.Name;
        IconImage.Sprite = sprite;
        _isEditable = isEditable;
        if (!isEditable) SetSelected(false);
    }

    public void SetSelected(bool val) => Background.Color = val ? SelectedColor : DeselectedColor;

    public void OnClick()
    {
        if (_isEditable) this.Services().Screens.IconDelete(_iconName);
        else this.Services().Screens.IconPicked(_iconName);
    }
}
