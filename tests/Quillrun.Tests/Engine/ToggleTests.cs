/*
 * Checks that a toggle keeps its value, its checkmark and its listeners in step. The constructor
 * builds a box with a checkmark inside it and records each notification in _changes. xUnit creates
 * a new instance for each test, so the toggle starts off and the list empty.
 */
using Quillrun.Engine;
using static Quillrun.Tests.Engine.SceneFixture;

namespace Quillrun.Tests.Engine;

public class ToggleTests
{
    private readonly SceneFixture _ui = new();
    private readonly List<bool> _changes = new();
    private readonly Toggle _toggle;
    private readonly SceneObject _check;

    public ToggleTests()
    {
        var obj = Box(_ui.Root, "Screenlock", 100, 100, 120, 120);
        _check = Box(obj, "Checkmark", 20, 20, 80, 80);
        _toggle = obj.AddComponent<Toggle>();
        _toggle.Checkmark = _check.GetComponent<Image>();
        _toggle.OnValueChanged.AddListener(_changes.Add);
    }

    [Fact]
    public void A_tap_flips_it_shows_the_checkmark_and_notifies()
    {
        // The toggle is off, so wiring up the checkmark has already hidden it, before any tap.
        Assert.False(_check.ActiveSelf);
        _ui.Tap(_toggle.Owner);
        Assert.True(_toggle.IsOn);
        Assert.True(_check.ActiveSelf);
        _ui.Tap(_toggle.Owner);
        Assert.Equal(new[] { true, false }, _changes);
        Assert.False(_check.ActiveSelf);
    }

    [Fact]
    public void Setting_without_notice_shows_the_state_and_raises_nothing()
    {
        _toggle.SetIsOnWithoutNotify(true);
        Assert.True(_check.ActiveSelf);
        // The toggle is already on, so this assignment changes nothing and must not notify either.
        _toggle.IsOn = true;
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_toggle_that_is_not_interactable_ignores_taps()
    {
        _toggle.Interactable = false;
        _ui.Tap(_toggle.Owner);
        Assert.False(_toggle.IsOn);
    }
}
