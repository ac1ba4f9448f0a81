namespace Quillrun.Engine;

/// <summary>Marks the subtree within which Tab and Shift+Tab move between text fields; outside one, Tab only ends the edit.</summary>
public sealed class TabGroup : Component
{
}
