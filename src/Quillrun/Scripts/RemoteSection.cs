using System.Globalization;
using Quillrun.Engine;

namespace Quillrun;

/// <summary>
/// The settings of the servers other programs use: control by other programs with its port, whether
/// other computers may reach it, and the stream overlay with the address to give the streaming program.
/// Shown only where the host has them; each control writes straight to them.
/// </summary>
public sealed class RemoteSection : Behaviour
{
    public Toggle ControlToggle = null!;
    public InputField PortField = null!;
    public Toggle OtherComputersToggle = null!;
    public Toggle OverlayToggle = null!;
    public Text OverlayNoteText = null!;
    public SceneObject ProblemRow = null!;
    public Text ProblemText = null!;

    /// <summary>Every object of the section, hidden together where the host has no servers.</summary>
    public readonly List<SceneObject> Rows = new();

    private IRemoteOptions? Remote => this.FindServices()?.Platform.Desktop as IRemoteOptions;
    private TextManager Texts => this.Services().Texts;

    protected override void OnEnable() => Refresh();

    public void OnValueChangedControl(bool on) => Change(remote => remote.Control = on);

    public void OnValueChangedOtherComputers(bool on) => Change(remote => remote.AllowOtherComputers = on);

    public void OnValueChangedOverlay(bool on) => Change(remote => remote.Overlay = on);

    /// <summary>A port from 1 to 65535 is taken; anything else shows the stored one again.</summary>
    public void OnEndEditPort(string raw)
    {
        if (int.TryParse(raw.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535)
            Change(remote => remote.ControlPort = port);
        else Refresh();
    }

    private void Change(Action<IRemoteOptions> change)
    {
        if (Remote is not { } remote) return;
        change(remote);
        Refresh();
    }

    /// <summary>Shows what the host holds now, without calling a handler.</summary>
    public void Refresh()
    {
        // Enabled once while the scene is built, before the texts exist.
        if (this.FindServices()?.Texts is null) return;
        var remote = Remote;
        foreach (var row in Rows) row.SetActive(remote is not null);
        ProblemRow.SetActive(remote?.FailedPort is not null);
        if (remote is null) return;
        ControlToggle.SetIsOnWithoutNotify(remote.Control);
        PortField.SetTextWithoutNotify(remote.ControlPort.ToString(CultureInfo.InvariantCulture));
        OtherComputersToggle.SetIsOnWithoutNotify(remote.AllowOtherComputers);
        OverlayToggle.SetIsOnWithoutNotify(remote.Overlay);
        OverlayNoteText.Value = Texts.WithValue("SETTING_OVERLAY_NOTE", remote.OverlayPort);
        if (remote.FailedPort is { } failed) ProblemText.Value = Texts.WithValue("SETTING_REMOTE_PORT_TAKEN", failed);
    }
}
