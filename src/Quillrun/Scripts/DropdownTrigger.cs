using Quillrun.Engine;

namespace Quillrun;

/// <summary>Listeners receive the dropdown that changed and its new option index.</summary>
public sealed class DropdownTriggerEvent : UIEvent<Dropdown, int>;

/// <summary>Passes a dropdown's change on with the dropdown itself, so that one handler can serve many dropdowns.</summary>
public sealed class DropdownTrigger : Behaviour
{
    public DropdownTriggerEvent onValueChanged = new();
    public Dropdown dropdown = null!;

    protected override void Awake()
    {
        dropdown = Owner.GetComponent<Dropdown>()!;
        dropdown.OnValueChanged.AddListener(OnValueChanged);
    }

    public void OnValueChanged(int index) => onValueChanged.Invoke(dropdown, index);
}
