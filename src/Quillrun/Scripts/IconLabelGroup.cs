using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// An icon and its label centred together in their object, the icon just before the text however
/// long the label is in the current language.
/// </summary>
public sealed class IconLabelGroup : Behaviour
{
    public const float Gap = 16;

    public RectTransform Icon = null!;
    public Text Label = null!;

    private (float width, float room) _placed = (float.NaN, float.NaN);

    protected override void Update()
    {
        var width = TextLayout.GetPreferredWidth(Label);
        var room = Owner.Transform.Rect.Width;
        if ((width, room) == _placed) return;
        _placed = (width, room);
        var icon = Icon.Rect.Width;
        var left = Math.Max(0, (room - icon - Gap - width) / 2);
        Icon.AnchoredPosition = new(left, Icon.AnchoredPosition.Y);
        Label.RectTransform.OffsetMin = new(left + icon + Gap, Label.RectTransform.OffsetMin.Y);
        Label.RectTransform.OffsetMax = new(Math.Min(0, left + icon + Gap + width - room), Label.RectTransform.OffsetMax.Y);
    }
}
