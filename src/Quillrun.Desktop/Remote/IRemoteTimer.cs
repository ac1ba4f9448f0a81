namespace Quillrun.Desktop.Remote;

/// <summary>
/// What the servers need of the timer. Every member is called on the loop's thread, never from the
/// network: commands arrive with the clock reading at which their line arrived.
/// </summary>
internal interface IRemoteTimer
{
    /// <summary>Performs a command stamped at its line's arrival; the timer decides whether it may act.</summary>
    void Perform(ControlRequest request, long stampNs);

    /// <summary>The run as the queries read it at a clock reading, with the times of the comparison in use and of <paramref name="comparison"/>, if one is named.</summary>
    RunState Read(long atNs, string comparison);

    /// <summary>The run as the app shows it now, for the overlay.</summary>
    OverlayView Show();
}
