using Quillrun.Engine;

namespace Quillrun;

/// <summary>An up or down arrow of an editing row; it hands its row's position and direction to the screen manager.</summary>
public sealed class ReorderButton : Behaviour
{
    public bool IsUpButton;

    private int _itemIndex;

    public int ItemIndex => _itemIndex;

    protected override void Awake() => GetComponent<Button>()!.OnClick.AddListener(OnClick);

    public void Init(int itemIndex, bool isInteractable)
    {
        _itemIndex = itemIndex;
        GetComponent<Button>()!.Interactable = isInteractable;
    }

    public void OnClick() => this.Services().Screens.OnClickReorderButton(IsUpButton, _itemIndex);
}
