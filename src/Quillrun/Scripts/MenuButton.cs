using Quillrun.Engine;

namespace Quillrun;

/// <summary>A menu button's background and label colours, selected and not.</summary>
public readonly record struct MenuButtonColours(Color SelectedBack, Color DeselectedBack, Color SelectedText, Color DeselectedText);

/// <summary>
/// One action of the timer's menu. The first button of a menu is the touch area itself and is only
/// ever made transparent; the others stand hidden until the menu opens.
/// </summary>
public sealed class MenuButton : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler
{
    /// <summary>A band of the opened column, the Reset band, and the touch area, which lies under the timer's figures that must stay readable while it is lit.</summary>
    public MenuButtonColours BandColours, ResetColours, TouchAreaColours;
    public Text LabelText = null!;
    public ButtonAction ButtonAction;

    /// <summary>The button's background; the pointer hits it.</summary>
    public Image BackImage = null!;

    /// <summary>The touch area shows its label in a strip this high along its lower edge, clear of the timer's figures.</summary>
    public float BaseLabelHeight;

    // A short window makes thin bands: a label at most this share of its band keeps a margin above and below.
    private const float LabelShare = 0.55f;

    private bool _isBaseButton;
    private float _labelSize;
    private bool _isSelected;
    private TimingPanel _timingPanel = null!;
    private MenuButtonColours _colours;

    public bool IsSelected => _isSelected;
    public bool IsBaseButton => _isBaseButton;

    public void Init(ButtonAction action, TimingPanel timingPanel, bool isBaseButton)
    {
        var key = "TIMER_BUTTON_" + action.ToString().ToUpperInvariant();
        LabelText.Value = this.Services().Texts.GetString(key).ToUpperInvariant();
        ButtonAction = action;
        _isBaseButton = isBaseButton;
        // Set up again for the next menu, a button keeps the size its label was made with, not one a short band gave it.
        if (_labelSize == 0) _labelSize = LabelText.FontSize;
        _timingPanel = timingPanel;
        if (isBaseButton)
        {
            var label = LabelText.RectTransform;
            label.AnchorMax = new(label.AnchorMax.X, 0);
            label.OffsetMax = new(label.OffsetMax.X, BaseLabelHeight);
        }
        _colours = action == ButtonAction.Reset ? ResetColours : isBaseButton ? TouchAreaColours : BandColours;
        Hide();
    }

    public void Hide()
    {
        if (_isBaseButton)
        {
            BackImage.Color = Color.Clear;
            LabelText.Owner.SetActive(false);
        }
        else
        {
            Owner.SetActive(false);
        }
        _isSelected = false;
    }

    public void SetSelected(bool isSelected)
    {
        _isSelected = isSelected;
        BackImage.Color = isSelected ? _colours.SelectedBack : _colours.DeselectedBack;
        LabelText.Color = isSelected ? _colours.SelectedText : _colours.DeselectedText;
    }

    public void ShowBaseButton()
    {
        LabelText.Owner.SetActive(true);
        SetSelected(true);
    }

    /// <summary>Shows the button <paramref name="height"/> high with its lower edge <paramref name="yPos"/> above the panel's.</summary>
    public void ShowSubButton(float yPos, float height)
    {
        Owner.SetActive(true);
        SetSelected(false);
        var t = RectTransform;
        t.AnchorMin = new(t.AnchorMin.X, 0);
        t.AnchorMax = new(t.AnchorMax.X, 0);
        t.OffsetMin = new(t.OffsetMin.X, yPos);
        t.OffsetMax = new(t.OffsetMax.X, yPos + height);
        LabelText.FontSize = MathF.Min(_labelSize, height * LabelShare);
    }

    public void OnPointerDown(PointerEventData eventData) => _timingPanel.OnPointerDownMenuButton(this, eventData.PressTimestampNs);

    public void OnPointerEnter(PointerEventData eventData) => _timingPanel.OnPointerEnterMenuButton(this);

    public void OnPointerExit(PointerEventData eventData) => _timingPanel.OnPointerExitMenuButton(this);

    public void OnPointerUp(PointerEventData eventData) => _timingPanel.OnPointerUpMenuButton(this, eventData);
}
