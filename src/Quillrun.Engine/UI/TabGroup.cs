namespace Quillrun.Engine;

/// <summary>Marks the subtree within which Tab and Shift+Tab move between text fields; without one, the whole scene.</summary>
public sealed class TabGroup : Component
{
}
