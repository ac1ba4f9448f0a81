using Quillrun.Engine;

namespace Quillrun;

/// <summary>A dropdown's change together with the dropdown itself, so that one handler can serve many dropdowns.</summary>
public sealed class DropdownTriggerEvent : UIEvent<Dropdown, int>
{
}

/// <summary>Passes the change of the dropdown on its own object on, with that dropdown.</summary>
public sealed class DropdownTrigger : Behaviour
{
    // The design names these two in lower case.
#pragma warning disable IDE1006
    public DropdownTriggerEvent onValueChanged = new();

    public Dropdown dropdown { get; private set; } = null!;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        dropdown = GetComponent<Dropdown>()!;
        dropdown.OnValueChanged.AddListener(OnValueChanged);
    }

    public void OnValueChanged(int index) => onValueChanged.Invoke(dropdown, index);
}
