namespace Quillrun;

/// <summary>What the list screens' keyboard shortcuts ask of the screen manager.</summary>
public partial class ScreenManager
{
    /// <summary>True while an alert, a picker, the icon picker or the activity overlay covers the showing screen.</summary>
    public bool IsListCovered => ActivityFilter.ActiveSelf || _dialogs.Count > 0 || IconPicker.IsShowing;
}
