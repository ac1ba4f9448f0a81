namespace Quillrun;

/// <summary>The run timer's state; the action menu and the display are built from it.</summary>
public enum MenuState
{
    Ready = 0,
    Running = 1,
    Paused = 2,
    Complete = 3,
}
