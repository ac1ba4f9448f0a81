namespace Quillrun;

/// <summary>The modes of a list screen.</summary>
public enum ScrollViewState
{
    Viewing = 0,
    Editing = 1,
    Typing = 2,
    Timing = 3,
}
