namespace Quillrun;

/// <summary>
/// The servers through which other programs reach the timer, where a host has them (a desktop):
/// the control server that speedrun tools drive it with, and the stream overlay page. Both are off
/// until the user switches them on; kept by the host, shown and changed on the settings screen.
/// </summary>
public interface IRemoteOptions
{
    bool Control { get; set; }

    /// <summary>The control server's TCP port, 1 to 65535.</summary>
    int ControlPort { get; set; }

    /// <summary>Listen on every network address instead of this computer's own (127.0.0.1) only.</summary>
    bool AllowOtherComputers { get; set; }

    bool Overlay { get; set; }

    int OverlayPort { get; }

    /// <summary>The port of a switched-on server that could not start (taken by another program), else null.</summary>
    int? FailedPort { get; }
}
