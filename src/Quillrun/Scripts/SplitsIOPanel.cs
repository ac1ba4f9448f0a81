using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The splits-sharing panel of an editing row: a run id field with an import button and, on category
/// rows, an export part. Sharing is switched off, so its buttons only show a warning.
/// </summary>
public sealed class SplitsIOPanel : Behaviour
{
    /// <summary>Fixed, not localised: the service it speaks of is gone, and the text goes when sharing returns.</summary>
    public const string DisabledWarning =
        "Importing and exporting splits is disabled until a replacement is found for the splits-sharing service, which has been discontinued.";

    public InputField RunIDInputField = null!;
    public Button ImportButton = null!;
    public SceneObject TickImage = null!;
    public SceneObject ExportPanel = null!;

    private ExpandingPanel _expandingPanel = null!;

    protected override void Awake()
    {
        _expandingPanel = GetComponent<ExpandingPanel>()!;
        ExportPanel.SetActive(false);
    }

    protected override void OnEnable() => Reset();

    public void OnValueChangedRunID()
    {
        ImportButton.Interactable = RunIDInputField.Value.Length > 0;
        TickImage.SetActive(false);
    }

    public bool HasFocusedInputField() => RunIDInputField.IsFocused;

    public void ShowExportPanel() => ExportPanel.SetActive(true);

    public void Hide() => _expandingPanel.Hide();

    public void Collapse()
    {
        Reset();
        _expandingPanel.Collapse();
    }

    public void GotRun() => TickImage.SetActive(true);

    /// <summary>What every import and export button shows.</summary>
    public static void ShowDisabledWarning(Behaviour caller) =>
        caller.Services().Screens.ShowAlert(caller.Services().Texts.GetString("ALERT_WARNING"), DisabledWarning);

    private void Reset()
    {
        TickImage.SetActive(false);
        ImportButton.Interactable = false;
        RunIDInputField.SetTextWithoutNotify("");
    }
}
