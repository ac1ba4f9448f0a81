namespace Quillrun.Engine;

/// <summary>A selectable that raises <see cref="OnClick"/> when tapped.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (CanAct) OnClick.Invoke();
    }
}
